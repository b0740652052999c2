/*
 * Opens the real player window in the test process and checks the loading screen by comparing
 * captured frames. StartWindow starts the world, FrameWhen runs frames until the percentage reads
 * a given text and captures the window, and Differs compares two captures within a band of rows.
 * Progress is read from the static initWnd.Instance and advances as the tests run frames.
 * Percentages must be awaited in rising order, because a value already passed does not come back.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Desktop;
using Tamber.Player;
using Tamber.Shell.Boot;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.EndToEnd.Tests.Player;

public sealed class LoadingWindowScreenshotTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tamber-shot-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void TheWindowShowsTheLoadingBarFillingFromTheEncryptedDemoPackage()
    {
        var output = new StringWriter();
        using var world = StartWindow(output);
        var backend = (DesktopBackend)world.Backend;

        // The 10% picture has to be captured first; it is the baseline for the one at 20%.
        var early = FrameWhen(world, backend, "10%");
        var late = FrameWhen(world, backend, "20%");

        // The bar and its percentage sit in the bottom part of the window; the splash above does not move.
        Assert.True(Differs(early, late, 560, 720), "the bar's fill and the percentage should change between 10% and 20%");
        Assert.False(Differs(early, late, 0, 100), "the top of the window should stay as it was");
    }

    [Fact]
    public void TheScriptPhaseFillsTheBar_AndTheScriptsCloseTheWindow()
    {
        var output = new StringWriter();
        using var world = StartWindow(output);
        var backend = (DesktopBackend)world.Backend;

        // Captured before the scripts close the window, so that the later picture has a full bar
        // to differ from.
        var full = FrameWhen(world, backend, "100%");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // A null View is the sign that the scripts closed the window. The loop has its own
        // deadline because FrameWhen waits only for a percentage.
        while (initWnd.Instance.View != null)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The scripts never closed the loading window: " + output);
            world.RunFrame();
        }
        // Another frame is run so that the capture shows the screen drawn without the loading
        // window.
        world.RunFrame();
        var closed = backend.ReadFrame();

        Assert.Contains("init of bootstrap.js runs", output.ToString());
        Assert.True(Differs(full, closed, 560, 720), "the loading bar should be gone once the scripts close the window");
    }

    [Fact]
    public void TheDownloadQuestionShowsItsBox_AndAClickOnConfirmMovesTheBarPast20Percent()
    {
        var output = new StringWriter();
        // Leaves the download question unanswered, so that the box appears and the test can click
        // it.
        using var world = StartWindow(output, confirmDownloads: false);
        var backend = (DesktopBackend)world.Backend;
        using var pointer = new XTestPointer();

        // Taken before the question appears, as the picture without a box.
        var before = FrameWhen(world, backend, "10%");
        RealFrames.Until(world, () => initWnd.Instance.BoxShown, "the download question");
        // Draws the box once more after BoxShown turns true, so that both the capture and the
        // screenshot contain it.
        world.RunFrame();
        var asked = backend.ReadFrame();
        backend.SaveScreenshot(Screenshots.PathOf("download-question.png"));
        Assert.Contains("New game content is ready (", initWnd.Instance.TipText);
        // The box covers the middle of the window.
        Assert.True(Differs(before, asked, 250, 450), "the question box should cover the middle of the window");

        var confirm = initWnd.Instance.ConfirmButton ?? throw new InvalidOperationException("The loading window has no confirm button.");
        // The button's place is converted to a window pixel and clicked through the X pointer, so
        // the whole input path is exercised and not just the button's handler.
        new WindowPointer(world, pointer).Click(DemoUi.WindowPixelOf(world, confirm));
        RealFrames.Until(world, () => !initWnd.Instance.BoxShown, "the box to close after the click");
        var downloaded = FrameWhen(world, backend, "70%");
        backend.SaveScreenshot(Screenshots.PathOf("forced-update-done.png"));
        Assert.Contains("[launcher]: forced file splash.ab downloaded", output.ToString());
        Assert.True(Differs(asked, downloaded, 560, 720), "the bar should have moved past 20%");
    }

    /// <summary>
    /// Starts the player on this test's data folder; the caller owns the world and must dispose it.
    /// A missing display fails an assertion, and a null result becomes an exception carrying the
    /// player's output.
    /// </summary>
    private Platform.Core.World StartWindow(StringWriter output, bool confirmDownloads = true)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display (DISPLAY): run it through scripts/test.sh, which starts Xvfb.");
        return PlayerStartup.Start(new PlayerOptions { DataFolder = _data, ConfirmDownloads = confirmDownloads }, output, output)
            ?? throw new InvalidOperationException("The player did not start: " + output);
    }

    /// <summary>
    /// Runs frames until the text equals the given progress exactly, then captures the window. If
    /// it already matches, no frame is run. A jump from 9% to 11% would miss "10%" and end in the
    /// timeout after 60 seconds.
    /// </summary>
    private static Texture FrameWhen(Platform.Core.World world, DesktopBackend backend, string progress)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (initWnd.Instance.ProgressText != progress)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The loading window never showed {progress}; it shows '{initWnd.Instance.ProgressText}'.");
            world.RunFrame();
#pragma warning disable RS0030 // A real window's frames, paced against the decode workers as the player's are.
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return backend.ReadFrame();
    }

    /// <summary>
    /// Tells whether any pixel in rows fromRow up to, but not including, toRow differs visibly. The
    /// red, green and blue differences are summed and must exceed 30: 10+10+10 still counts as
    /// equal, 11+10+10 does not. Alpha is ignored. Both textures must have the same size, since the
    /// bounds come from the first; a band wholly below it gives false.
    /// </summary>
    private static bool Differs(Texture a, Texture b, int fromRow, int toRow)
    {
        for (var y = fromRow; y < Math.Min(toRow, a.Height); y++)
            for (var x = 0; x < a.Width; x++)
            {
                // Four bytes per pixel, row by row: with a width of 1280, x = 5 and y = 2 give (2
                // * 1280 + 5) * 4 = 10260.
                var i = (y * a.Width + x) * 4;
                if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 30) return true;
            }
        return false;
    }
}
