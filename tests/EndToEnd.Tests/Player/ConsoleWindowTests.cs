using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Gui;
using Tamber.Platform.Rendering;
using Tamber.Player;
using Tamber.Shell.Boot;
using Tamber.Shell.Bundles;
using Tamber.Shell.Diagnostics;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>The debug console in the player's real window, unlocked and used with the X server's pointer.</summary>
public sealed class ConsoleWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tamber-console-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void TheUnlockStrokeDrawnWithTheMouseOpensTheConsoleWithColouredLinesAndTheBundlesPage()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display (DISPLAY): run it through scripts/test.sh, which starts Xvfb.");
        // Unlocked on this device before: the console keeps lines from the start but starts hidden.
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{"strings":{"isDebug":"true"},"ints":{}}""");
        var output = new StringWriter();
        // Scripts that keep the loading window and say nothing, so the list ends with the test's own lines.
        var scripts = Directory.CreateDirectory(Path.Combine(_data, "scripts")).FullName;
        File.WriteAllText(Path.Combine(scripts, "bootstrap.js"), "exports.init = () => {};");
        using var world = PlayerStartup.Start(new PlayerOptions { DataFolder = _data, ScriptsFolder = scripts, ConfirmDownloads = true }, output, output)
            ?? throw new InvalidOperationException("The player did not start: " + output);
        var backend = (DesktopBackend)world.Backend;
        using var pointer = new XTestPointer();
        var window = new WindowPointer(world, pointer);
        RealFrames.Until(world, () => ABResManager.Instance.LoadedAssets.Count >= 2 && initWnd.Instance.View != null && JavaScriptLauncher.Singleton.EntryStepDone,
            "the demo's loading window, its bundles and the scripts' start");
        // More lines than the list shows, so the scroll view has to clip.
        for (var i = 1; i <= 30; i++) Debugger.Log($"line {i} of a long list");
        Debugger.LogWarning("a warning, in yellow");
        Debugger.LogError("an error, in red");

        window.Stroke(Debuger.UnlockSequence);
        Assert.True(Debuger.logToGUI, "the stroke should unlock the console");
        RealFrames.Until(world, () => world.Gui.ControlsDrawn == 1, "the Open button");
        // Away from its caption, which sits in the middle.
        Assert.True(IsButton(backend.ReadPixel(20, 100)), $"the Open button at the top left, found {backend.ReadPixel(20, 100)}");

        window.Click(150, 60);
        RealFrames.Until(world, () => Debuger.instance!.isOpen, "the window to open");
        world.RunFrame();
        world.RunFrame();
        var log = backend.ReadFrame();
        backend.SaveScreenshot(Screenshots.PathOf("console-log.png"));
        var list = ListArea(Debuger.windRect);
        Assert.True(Count(log, list, p => p.R > 200 && p.G > 200 && p.B > 200) > 100, "white lines in the list");
        Assert.True(Count(log, list, p => p.R > 200 && p.G > 180 && p.B < 90) > 20, "a yellow line in the list");
        Assert.True(Count(log, list, p => p.R > 200 && p.G < 70 && p.B < 70) > 20, "a red line in the list");
        var aboveList = list with { Y = list.Y - 2 * ImmediateGui.Gap, Height = 2 * ImmediateGui.Gap - 1 };
        Assert.Equal(0, Count(log, aboveList, p => p.R > 200 && p.G > 200 && p.B > 200));

        var bundles = BottomRowButton(world, Debuger.windRect, 2);
        window.Click((int)bundles.X, (int)bundles.Y);
        world.RunFrame();
        world.RunFrame();
        var page = backend.ReadFrame();
        backend.SaveScreenshot(Screenshots.PathOf("console-bundles.png"));
        Assert.True(Count(page, list, p => p.R > 200 && p.G > 200 && p.B > 200) > 100, "the loaded bundles listed in white");
        Assert.True(Count(page, list, p => p.B > 200 && p.G > 150 && p.R < 170) > 20, "the page's headings in blue");
        Assert.False(Count(page, list, p => p.R > 200 && p.G < 70 && p.B < 70) > 20, "no red log line on the Bundles page");
    }


    private static bool IsButton(Platform.Core.Color c) => Math.Abs(c.R - c.B) < 0.1f && c.R is > 0.2f and < 0.45f;

    /// <summary>Where the console's list lies: inside the window's margin, below the title's row of buttons, above the bottom row.</summary>
    private static Platform.Core.RectF ListArea(Platform.Core.RectF window)
    {
        var top = window.Y + 10 + 10 + 60 + ImmediateGui.Gap + 5;
        var bottom = window.Bottom - 10 - 60 - 2 * ImmediateGui.Gap;
        return new Platform.Core.RectF(window.X + 10, top, window.Width - 26, bottom - top);
    }

    /// <summary>The middle of the bottom row's button at <paramref name="index"/> (Up, Down, then the page switch), laid out as the GUI lays it out.</summary>
    private static Vector2 BottomRowButton(World world, Platform.Core.RectF window, int index)
    {
        string[] captions = ["Up", "Down", "Bundles"];
        var x = window.X + 10;
        var y = window.Bottom - 10 - 60 - ImmediateGui.Gap;
        for (var i = 0; ; i++)
        {
            var width = Math.Max(world.Backend.Renderer.MeasureText(captions[i], ImmediateGui.ButtonTextSize).X + 2 * ImmediateGui.ButtonPadding, 60);
            if (i == index) return new Vector2(x + width / 2, y + 30);
            x += width + ImmediateGui.Gap;
        }
    }

    private static int Count(Texture frame, Platform.Core.RectF area, Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        for (var y = (int)area.Y; y < (int)area.Bottom; y++)
            for (var x = (int)area.X; x < (int)area.Right; x++)
            {
                var i = (y * frame.Width + x) * 4;
                if (match((frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]))) count++;
            }
        return count;
    }
}
