using System.Numerics;
using Raylib_cs;
using Tamber.Platform.Desktop.Input;
using Tamber.Platform.Input;

namespace Tamber.Platform.Tests.Desktop;

public sealed class InputMappingTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape, 27)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return, 13)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Return, 13)]
    [InlineData(KeyboardKey.Space, KeyCode.Space, 32)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace, 8)]
    [InlineData(KeyboardKey.Tab, KeyCode.Tab, 9)]
    [InlineData(KeyboardKey.Delete, KeyCode.Delete, 127)]
    [InlineData(KeyboardKey.A, KeyCode.A, 97)]
    [InlineData(KeyboardKey.Z, KeyCode.Z, 122)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0, 48)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9, 57)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow, 273)]
    [InlineData(KeyboardKey.Down, KeyCode.DownArrow, 274)]
    [InlineData(KeyboardKey.Right, KeyCode.RightArrow, 275)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow, 276)]
    [InlineData(KeyboardKey.F1, KeyCode.F1, 282)]
    [InlineData(KeyboardKey.F12, KeyCode.F12, 293)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.None, 0)]
    [InlineData(KeyboardKey.Kp5, KeyCode.None, 0)]
    public void WindowKeysMapToEngineKeyCodes(KeyboardKey key, KeyCode expected, int code)
    {
        Assert.Equal(expected, KeyMap.ToKeyCode(key));
        Assert.Equal(code, (int)KeyMap.ToKeyCode(key));
    }

    [Fact]
    public void EveryEngineKeyHasAWindowKey()
    {
        var engineKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None);
        Assert.Equal(engineKeys.Order(), KeyMap.EngineKeys.Order());
        Assert.All(KeyMap.Keys, k => Assert.Contains(KeyMap.ToKeyCode(k), KeyMap.EngineKeys));
    }

    [Fact]
    public void TheLeftButtonIsFingerZeroThroughItsPhases()
    {
        var touch = new MouseTouch();
        var a = new Vector2(10, 700);
        var b = new Vector2(30, 650);

        Assert.Null(touch.Next(false, a));
        Assert.Equal(new Touch(0, a, TouchPhase.Began), touch.Next(true, a));
        Assert.Equal(new Touch(0, a, TouchPhase.Stationary), touch.Next(true, a));
        Assert.Equal(new Touch(0, b, TouchPhase.Moved), touch.Next(true, b));
        Assert.Equal(new Touch(0, b, TouchPhase.Ended), touch.Next(false, b));
        Assert.Null(touch.Next(false, b));
        Assert.Equal(TouchPhase.Began, touch.Next(true, a)?.Phase);
    }
}
