using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Logging;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Diagnostics;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Tests.Diagnostics;

/// <summary>The console's gesture and buttons with presses that fall within one frame, the input its windows take, and the lines its log page lists.</summary>
public sealed class DebugerInputTests
{
    /// <summary>Presses and releases the mouse on a caption drawn in the last frame, within one frame.</summary>
    private static void ClickInOneFrame(ConsoleWorld t, string caption)
    {
        var at = t.Renderer.PositionOf(caption) ?? throw new InvalidOperationException($"No '{caption}' was drawn; drawn: {string.Join(", ", t.Renderer.Texts)}");
        t.World.Input.SetMouse(new Vector2(at.X + 2, t.World.ScreenHeight - at.Y - 2));
        t.World.Input.SetMouseButton(0, true);
        t.World.Input.SetMouseButton(0, false);
        t.World.Step();
        t.World.Step();
    }

    [Fact]
    public void AStrokeWhoseLastMoveAndLiftShareAFrameUnlocks_AndOneFrameClicksWorkTheWindow()
    {
        using var t = new ConsoleWorld(720, 1280);
        var input = t.World.Input;
        var quadrants = Debuger.UnlockSequence.Replace(",", "", StringComparison.Ordinal);
        input.SetTouches([new TouchPoint(0, t.Middle(quadrants[0]), TouchStage.Began)]);
        t.World.Step();
        foreach (var q in quadrants[..^1])
        {
            input.SetTouches([new TouchPoint(0, t.Middle(q), TouchStage.Moved)]);
            t.World.Step();
        }
        input.SetTouches([new TouchPoint(0, t.Middle(quadrants[^1]), TouchStage.Moved), new TouchPoint(0, t.Middle(quadrants[^1]), TouchStage.Ended)]);
        t.World.Step();
        input.SetTouches([]);
        t.World.Step();
        Assert.True(Debuger.logToGUI);

        ClickInOneFrame(t, "Open");
        Assert.True(Debuger.instance!.isOpen);
        ClickInOneFrame(t, "Bundles");
        Assert.Contains("Log", t.Renderer.Texts);
        ClickInOneFrame(t, "Close");
        Assert.False(Debuger.instance.isOpen);
    }

    [Fact]
    public void APressOnTheConsoleReachesNoUiButtonUnderIt()
    {
        using var t = new ConsoleWorld(720, 1280);
        var screen = t.World.Singleton<UiToolkit>().Screen;
        var game = new UiButton(screen.Root.Toolkit) { Name = "level2" };
        game.SetSize(720, 1280);
        screen.AddChild(game);
        var gameClicks = 0;
        game.Clicked += () => gameClicks++;
        t.Unlock();
        // The stroke itself is the game's: the console takes only what lands on what it draws.
        gameClicks = 0;

        t.Click("Open");
        t.Click("Bundles");
        ClickInOneFrame(t, "Log");
        Assert.Equal(0, gameClicks);

        // Below the window the game has the press.
        t.World.Input.SetMouse(new Vector2(360, 100));
        t.World.Input.SetMouseButton(0, true);
        t.World.Input.SetMouseButton(0, false);
        t.World.Step();
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void TheLogPageListsEveryLineSinceStartWithItsLevel_OnADeviceNeverUnlocked()
    {
        using var t = new ConsoleWorld(720, 1280);
        Debugger.Log("started");
        Debugger.LogWarning("slow disk");
        t.World.Log.Info("engine info");
        t.World.Log.Error("engine error");
        Assert.False(Debuger.isDebug);

        t.Unlock();
        t.Click("Open");
        t.World.Step();

        var lines = new[] { "started", "slow disk", "engine info", "engine error" };
        Assert.All(lines, line => Assert.Contains(t.Renderer.Texts, text => text.EndsWith(line, StringComparison.Ordinal)));
        Assert.Equal([Color.White, Color.Yellow, Color.White, Color.Red], lines.Select(line => Debuger.logList.Single(e => e.msg.EndsWith(line, StringComparison.Ordinal))._color));

        t.Click("Close");
        Assert.Equal(["Open"], t.Renderer.Texts);
        t.Click("Open");
        t.Click("Hide");
        Assert.Empty(t.Renderer.Texts);
    }
}
