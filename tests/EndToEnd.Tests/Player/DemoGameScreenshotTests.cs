using Tamber.Platform.Assets;
using Tamber.Platform.Desktop;
using Tamber.Player;
using Tamber.Shell.Boot;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>The demo game in a real window: the title screen and a round, saved for a person to look at and checked at known pixels.</summary>
public sealed class DemoGameScreenshotTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tamber-game-shot-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void TheTitleScreenAndARoundShowTheirPictures()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display (DISPLAY): run it through scripts/test.sh, which starts Xvfb.");
        var output = TextWriter.Synchronized(new StringWriter());
        using var world = PlayerStartup.Start(new PlayerOptions { DataFolder = _data, ConfirmDownloads = true }, output, output)
            ?? throw new InvalidOperationException("The player did not start: " + output);
        var backend = (DesktopBackend)world.Backend;
        using var pointer = new XTestPointer();

        RealFrames.Until(world, () => DemoUi.Find(world, "start") != null && initWnd.Instance.View == null, "the title screen");
        world.RunFrame();
        var title = backend.ReadFrame();
        backend.SaveScreenshot(Screenshots.PathOf("demo-title.png"));
        // The dark blue ground, the lighter band behind the logo, the gold Play button and the grey Settings button.
        AssertPixel(title, 10, 10, p => p == (0x1b, 0x2a, 0x4a));
        AssertPixel(title, 10, 112, p => p == (0x2c, 0x45, 0x78));
        // Both beside their titles, which sit in the middle.
        var besideTitle = new System.Numerics.Vector2(40, 0);
        AssertPixel(title, DemoUi.WindowPixelOf(world, DemoUi.Get(world, "start")) - besideTitle, p => p.R > 200 && p.G > 150 && p.B < 140);
        AssertPixel(title, DemoUi.WindowPixelOf(world, DemoUi.Get(world, "settings")) - besideTitle, p => p.B > p.R && p.R > 60 && p.R < 140);

        var clicks = new WindowPointer(world, pointer);
        clicks.Click(DemoUi.WindowPixelOf(world, DemoUi.Get(world, "settings")));
        world.RunFrame();
        var settings = backend.ReadFrame();
        backend.SaveScreenshot(Screenshots.PathOf("demo-settings.png"));
        // The shade darkens the title around the panel; the music slider's fill is gold.
        AssertPixel(settings, 10, 10, p => p.R < 0x1b && p.B < 0x4a);
        AssertPixel(settings, DemoUi.WindowPixelOf(world, DemoUi.Get(world, "music_volume")) - new System.Numerics.Vector2(40, 0), p => p.R > 200 && p.G > 120 && p.B < 120);
        clicks.Click(DemoUi.WindowPixelOf(world, DemoUi.Get(world, "close")));
        Assert.Null(DemoUi.Find(world, "music_volume"));

        clicks.Click(DemoUi.WindowPixelOf(world, DemoUi.Get(world, "start")));
        RealFrames.Until(world, () => DemoUi.Find(world, "target") != null, "the round's target");
        world.RunFrame();
        var round = backend.ReadFrame();
        var target = DemoUi.WindowPixelOf(world, DemoUi.Get(world, "target"));
        backend.SaveScreenshot(Screenshots.PathOf("demo-game.png"));
        // The target's red rim and white ring inside it (its picture from an encrypted bundle), the round's ground and its darker score bar.
        AssertPixel(round, target - new System.Numerics.Vector2(24, 0), p => p.R > 180 && p.G < 90 && p.B < 90);
        AssertPixel(round, target - new System.Numerics.Vector2(17, 0), p => p.R > 220 && p.G > 220 && p.B > 220);
        AssertPixel(round, 10, 700, p => p == (0x12, 0x32, 0x4a) || IsTargetAt(target, 10, 700));
        AssertPixel(round, 200, 10, p => p == (0x0b, 0x1f, 0x30));
    }

    private static bool IsTargetAt(System.Numerics.Vector2 target, int x, int y) => System.Numerics.Vector2.Distance(target, new(x, y)) < 30;

    private static void AssertPixel(Texture image, System.Numerics.Vector2 at, Func<(byte R, byte G, byte B), bool> expected) => AssertPixel(image, (int)at.X, (int)at.Y, expected);

    private static void AssertPixel(Texture image, int x, int y, Func<(byte R, byte G, byte B), bool> expected)
    {
        var i = (y * image.Width + x) * 4;
        var pixel = (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
        Assert.True(expected(pixel), $"Pixel ({x}, {y}) is {pixel}");
    }
}
