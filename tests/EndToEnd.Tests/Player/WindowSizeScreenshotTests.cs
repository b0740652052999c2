/*
 * Starts the demo in real windows of several sizes and checks that the title screen is scaled
 * whole into the middle, with black bars on the sides left over. Both tests wait for the title,
 * read a frame and hand it to AssertTitleScreen with the expected bar sizes. That method combines
 * the layout's rectangles with the frame's pixels, so an element has to be both placed and drawn
 * correctly. The resize test goes on to click through the new layout.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Ui;
using Tamber.Player;
using Tamber.Shell.Boot;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>The demo's title screen in windows of every shape, and in one resized while it runs: saved for a person to look at and checked at known pixels.</summary>
public sealed class WindowSizeScreenshotTests : IDisposable
{
    private static readonly string[] s_buttons = ["start", "level2", "settings", "device", "chat"];
    /// <summary>
    /// Compared for exact equality with the frame's bytes, unlike the button colours, which are
    /// tested by range.
    /// </summary>
    private static readonly (byte R, byte G, byte B) s_ground = (0x1b, 0x2a, 0x4a);

    /// <summary>
    /// The test framework makes a new instance for each test and each row of the theory, so no run
    /// finds data that another one installed.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("tamber-size-shot-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Window size, then the width of the bar on each side and the height of the bar above and below, in pixels.</summary>
    [Theory]
    [InlineData(405, 720, 0, 0)]
    [InlineData(800, 600, 231, 0)]
    [InlineData(1920, 1080, 656, 0)]
    [InlineData(300, 900, 0, 183)]
    public void TheWholeTitleScreenShowsCentred_WithBarsBesideIt(int width, int height, int sideBar, int topBar)
    {
        using var world = Start(width, height);
        var backend = (DesktopBackend)world.Backend;

        // The start button can exist while the loading window is still open, so its view has to be
        // gone too before the picture is taken.
        RealFrames.Until(world, () => DemoUi.Find(world, "start") != null && initWnd.Instance.View == null, "the title screen");
        world.RunFrame();
        var title = backend.ReadFrame();
        backend.SaveScreenshot(Screenshots.PathOf($"demo-title-{width}x{height}.png"));

        Assert.Equal((width, height), (title.Width, title.Height));
        // The bars follow from fitting 720 x 1280 design units into the window. For 800 x 600 the
        // scale is 600 / 1280 = 0.46875, the picture is 337.5 pixels wide and (800 - 337.5) / 2 =
        // 231.25 remain on each side, given as 231.
        AssertTitleScreen(world, title, sideBar, topBar);
    }

    /// <summary>A portrait window made landscape while the title shows: everything moves into the new window and the pointer still reaches it.</summary>
    [Fact]
    public void AResizedWindow_RefitsTheTitleScreen_AndClicksStillReachItsButtons()
    {
        using var world = Start(405, 720);
        var backend = (DesktopBackend)world.Backend;
        using var pointer = new XTestPointer();
        RealFrames.Until(world, () => DemoUi.Find(world, "start") != null && initWnd.Instance.View == null, "the title screen");

        Raylib_cs.Raylib.SetWindowSize(900, 700);
        // The new size is waited for in the world, not assumed after the request; the frame after
        // it is then drawn wholly at that size.
        RealFrames.Until(world, () => world.ScreenWidth == 900 && world.ScreenHeight == 700, "the window to be 900 x 700");
        world.RunFrame();
        var resized = backend.ReadFrame();
        backend.SaveScreenshot(Screenshots.PathOf("demo-title-resized-900x700.png"));
        // 1280 design units into 700 pixels: 393.75 pixels wide, 253 on each side.
        AssertTitleScreen(world, resized, 253, 0);

        var clicks = new WindowPointer(world, pointer);
        // The pixel is worked out after the resize, from the current layout; a position kept from
        // the 405 x 720 window would miss the button.
        clicks.Click(DemoUi.WindowPixelOf(world, DemoUi.Get(world, "settings")));
        Assert.NotNull(DemoUi.Find(world, "music_volume"));
        clicks.Click(DemoUi.WindowPixelOf(world, DemoUi.Get(world, "close")));
        // The settings panel must be gone before the start button is clicked, or it could take
        // that click.
        Assert.Null(DemoUi.Find(world, "music_volume"));

        clicks.Click(DemoUi.WindowPixelOf(world, DemoUi.Get(world, "start")));
        RealFrames.Until(world, () => DemoUi.Find(world, "target") != null, "the round's target");
        world.RunFrame();
        backend.SaveScreenshot(Screenshots.PathOf("demo-game-resized-900x700.png"));
        AssertInside(world, DemoUi.Get(world, "target"), 900, 700);
    }

    private World Start(int width, int height)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display (DISPLAY): run it through scripts/test.sh, which starts Xvfb.");
        var output = TextWriter.Synchronized(new StringWriter());
        return PlayerStartup.Start(new PlayerOptions { DataFolder = _data, ConfirmDownloads = true, Width = width, Height = height }, output, output)
            ?? throw new InvalidOperationException("The player did not start: " + output);
    }

    /// <summary>The logo and the five buttons lie in the window, each showing its picture; bars are black and the ground starts where they end.</summary>
    private static void AssertTitleScreen(World world, Texture frame, int sideBar, int topBar)
    {
        // Offsets from an element's middle are multiplied by this scale, so the sampled spot stays
        // at the same place on a button in every window size.
        var scale = world.Singleton<UiToolkit>().Screen.Scale;
        var logo = DemoUi.Get(world, "logo");
        // This comes before the pixel search because HasWhitePixel indexes the frame without
        // checking bounds.
        AssertInside(world, logo, frame.Width, frame.Height);
        Assert.True(HasWhitePixel(frame, DemoUi.WindowRectOf(world, logo)), "the logo's white letters should show inside its box");
        foreach (var name in s_buttons)
        {
            var button = DemoUi.Get(world, name);
            AssertInside(world, button, frame.Width, frame.Height);
            // Beside the button's title, which sits in its middle: gold for the two levels, grey for the panels.
            var beside = DemoUi.WindowPixelOf(world, button) - new Vector2(70 * scale, 0);
            AssertPixel(frame, beside, name is "start" or "level2" ? p => p.R > 200 && p.G > 150 && p.B < 140 : p => p.B > p.R && p.R > 60 && p.R < 140, name);
        }

        int w = frame.Width, h = frame.Height;
        if (sideBar > 0)
        {
            // Each bar is sampled in its middle, the far one mirrored: with 231 in 800 pixels
            // these are x 115 and x 684.
            AssertPixel(frame, new Vector2(sideBar / 2, h / 2), p => p == (0, 0, 0), "the left bar");
            AssertPixel(frame, new Vector2(w - 1 - sideBar / 2, h / 2), p => p == (0, 0, 0), "the right bar");
        }
        if (topBar > 0)
        {
            AssertPixel(frame, new Vector2(w / 2, topBar / 2), p => p == (0, 0, 0), "the top bar");
            AssertPixel(frame, new Vector2(w / 2, h - 1 - topBar / 2), p => p == (0, 0, 0), "the bottom bar");
        }
        // Bar sizes are rounded down, so the pixel at the edge may be part bar and part ground.
        // Two pixels further in is ground only: 233 for an edge at 231.25.
        AssertPixel(frame, new Vector2(sideBar + 2, topBar + 2), p => p == s_ground, "the ground inside the top-left corner");
        AssertPixel(frame, new Vector2(w - 3 - sideBar, h - 3 - topBar), p => p == s_ground, "the ground inside the bottom-right corner");
    }

    private static void AssertInside(World world, UiObject target, int width, int height)
    {
        var r = DemoUi.WindowRectOf(world, target);
        // Touching the window's edge counts as inside, since Right and Bottom are the first
        // positions past the element.
        Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"'{target.Name}' covers {r}, not inside the {width} x {height} window");
    }

    private static bool HasWhitePixel(Texture image, RectF box)
    {
        for (var y = (int)box.Y; y < (int)box.Bottom; y++)
            for (var x = (int)box.X; x < (int)box.Right; x++)
            {
                // Pixels are stored row by row from the top, four bytes each: (3, 2) in an image
                // 800 wide starts at (2 * 800 + 3) * 4 = 6412.
                var i = (y * image.Width + x) * 4;
                if (image.Pixels[i] > 235 && image.Pixels[i + 1] > 235 && image.Pixels[i + 2] > 235) return true;
            }
        return false;
    }

    private static void AssertPixel(Texture image, Vector2 at, Func<(byte R, byte G, byte B), bool> expected, string what)
    {
        var (x, y) = ((int)at.X, (int)at.Y);
        var i = (y * image.Width + x) * 4;
        var pixel = (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
        Assert.True(expected(pixel), $"Pixel ({x}, {y}) of {what} is {pixel}");
    }
}
