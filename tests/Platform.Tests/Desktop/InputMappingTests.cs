/*
 * Checks how window keys and the left mouse button become engine input. Key cases go through
 * KeyMap one by one, and a set comparison guards against gaps in the map. The mouse case feeds one
 * MouseTouch a series of polls, each building on the state the previous poll left, so its asserts
 * can't be reordered.
 */
using System.Numerics;
using Raylib_cs;
using Tamber.Platform.Desktop.Input;
using Tamber.Platform.Input;

namespace Tamber.Platform.Tests.Desktop;

public sealed class InputMappingTests
{
    /// <summary>
    /// Both Enter keys share Return, and a key without an engine counterpart gives None, 0. The
    /// number is checked beside the name, so renumbering the enum fails here.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape, 27)]
    [InlineData(KeyboardKey.Enter, Key.Return, 13)]
    [InlineData(KeyboardKey.KpEnter, Key.Return, 13)]
    [InlineData(KeyboardKey.Space, Key.Space, 32)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace, 8)]
    [InlineData(KeyboardKey.Tab, Key.Tab, 9)]
    [InlineData(KeyboardKey.Delete, Key.Delete, 127)]
    [InlineData(KeyboardKey.A, Key.A, 97)]
    [InlineData(KeyboardKey.Z, Key.Z, 122)]
    [InlineData(KeyboardKey.Zero, Key.Alpha0, 48)]
    [InlineData(KeyboardKey.Nine, Key.Alpha9, 57)]
    [InlineData(KeyboardKey.Up, Key.UpArrow, 273)]
    [InlineData(KeyboardKey.Down, Key.DownArrow, 274)]
    [InlineData(KeyboardKey.Right, Key.RightArrow, 275)]
    [InlineData(KeyboardKey.Left, Key.LeftArrow, 276)]
    [InlineData(KeyboardKey.F1, Key.F1, 282)]
    [InlineData(KeyboardKey.F12, Key.F12, 293)]
    [InlineData(KeyboardKey.LeftShift, Key.None, 0)]
    [InlineData(KeyboardKey.Kp5, Key.None, 0)]
    public void WindowKeysMapToEngineKeyCodes(KeyboardKey key, Key expected, int code)
    {
        Assert.Equal(expected, KeyMap.ToKeyCode(key));
        Assert.Equal(code, (int)KeyMap.ToKeyCode(key));
    }

    [Fact]
    public void EveryEngineKeyHasAWindowKey()
    {
        // None is left out because it is the answer for unmapped keys, not a key of its own.
        var engineKeys = Enum.GetValues<Key>().Where(k => k != Key.None);
        Assert.Equal(engineKeys.Order(), KeyMap.EngineKeys.Order());
        Assert.All(KeyMap.Keys, k => Assert.Contains(KeyMap.ToKeyCode(k), KeyMap.EngineKeys));
    }

    [Fact]
    public void TheLeftButtonIsFingerZeroThroughItsPhases_AClickWithinOnePollBeginsAndEnds()
    {
        var touch = new MouseTouch();
        var a = new Vector2(10, 700);
        var b = new Vector2(30, 650);
        // The array holds the button's changes since the last poll in order, true for a press and
        // false for a release; empty means it stayed as it was.
        TouchStage[] Next(bool[] changes, Vector2 at) => touch.Next(changes, at).Select(t => t.Phase).ToArray();

        Assert.Empty(Next([], a));
        Assert.Equal([TouchStage.Began], Next([true], a));
        Assert.Equal([TouchStage.Stationary], Next([], a));
        Assert.Equal([TouchStage.Moved], Next([], b));
        Assert.Equal([TouchStage.Ended], Next([false], b));
        Assert.Empty(Next([], b));
        Assert.Equal([TouchStage.Began, TouchStage.Ended], Next([true, false], a));
        // Ends with the button held at a, which the next assert needs: the move to b then gives
        // one Moved point for finger 0.
        Assert.Equal([TouchStage.Began, TouchStage.Ended, TouchStage.Began], Next([true, false, true], a));
        Assert.Equal(new TouchPoint(0, b, TouchStage.Moved), Assert.Single(touch.Next([], b)));
    }
}
