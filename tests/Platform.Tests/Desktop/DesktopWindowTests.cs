/*
 * Runs the desktop backend end to end: components draw through IRenderer, the world runs frames,
 * and the tests read the pixels back from the window or from a saved PNG. Further tests cover
 * skipping of repeated frames, voices with or without a sound card, and the errors given when no X
 * display can be reached. Window, GPU and DISPLAY belong to the whole process, so each test
 * disposes its backend before the next one opens its own. The usings are ordered for that: the
 * world, declared last, is disposed before the backend.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Logging;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Desktop;

/// <summary>Opens a real window, so it needs an X display (xvfb-run in CI); one window per process, so these run in sequence.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopWindowTests
{
    private const string Chinese = "你好世界";

    private sealed class TestPicture : Component, IDrawable
    {
        /// <summary>
        /// Red and green above, blue and white below, as RGBA bytes. Four different colours make a
        /// flipped or swapped image show up.
        /// </summary>
        public Texture Quadrants { get; } = new(2, 2,
        [
            255, 0, 0, 255, 0, 255, 0, 255,
            0, 0, 255, 255, 255, 255, 255, 255,
        ]);

        /// <summary>
        /// Set during Draw, so it means something only once a frame has been drawn.
        /// </summary>
        public Vector2 TextSize { get; private set; }

        public void Draw(IRenderer renderer)
        {
            renderer.FillRect(new RectF(10, 10, 100, 50), Color.FromRgba(255, 128, 0));
            renderer.DrawTexture(Quadrants, new RectF(0, 0, 2, 2), new RectF(200, 10, 100, 100), Color.White);
            renderer.DrawText(Chinese, new Vector2(10, 200), 48, Color.White);
            TextSize = renderer.MeasureText(Chinese, 48);
            renderer.DrawText("Named 字体", "named", new Vector2(10, 400), 32, Color.White);
        }
    }

    [Fact]
    public void DrawsRectanglesTexturesAndChineseTextIntoTheScreenshot()
    {
        using var backend = new DesktopBackend(new DesktopOptions { FontPath = DemoFont.Path, Title = "desktop backend test" });
        using var world = new World(new WorldOptions { Backend = backend, Clock = new RealClock() });
        Assert.Equal((405, 720), (world.ScreenWidth, world.ScreenHeight));
        // The font must be registered before the first frame, because the picture's Draw asks for
        // it by name.
        backend.Renderer.AddFont("named", File.ReadAllBytes(DemoFont.Path));
        var picture = world.Scene.Create("picture").AddComponent<TestPicture>();

        world.Run(() => world.Time.FrameCount >= 5);

        // The folder has a new name each time and is not created here, so SaveScreenshot has to
        // create it; the finally block then deletes it with the file.
        var png = Path.Combine(Path.GetTempPath(), "tamber-shot-" + Guid.NewGuid().ToString("N"), "frame.png");
        try
        {
            backend.SaveScreenshot(png);
            AssertPicture(backend.ReadFrame(), picture);
            // The decoded PNG goes through the same checks as the frame read from the window, so
            // size, row order and channel order must survive the round trip.
            AssertPicture(Texture.Decode(File.ReadAllBytes(png), png), picture);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(png)!, recursive: true);
        }

        // A destroyed texture's GPU copy is freed at the next frame.
        var gpuTextures = ((Platform.Desktop.Rendering.DesktopRenderer)backend.Renderer).Textures;
        var uploaded = gpuTextures.LiveCount;
        // Hidden first, so that no later Draw uses the destroyed texture.
        picture.Owner.ActiveSelf = false;
        picture.Quadrants.Destroy();
        world.Run(() => world.Time.FrameCount >= 7);
        // This is the centre of where the texture was drawn, at x 200 to 300 and y 10 to 110; with
        // the picture hidden only the clear colour is left.
        Assert.Equal(Color.Black, backend.ReadPixel(250, 60));
        // Exactly one texture fewer: the others uploaded so far, such as those the text needs,
        // stay alive.
        Assert.Equal(uploaded - 1, gpuTextures.LiveCount);

        // Frames follow the window's size.
        Raylib_cs.Raylib.SetWindowSize(360, 640);
        // The window system may take a while to apply the new size, so frames are run until the
        // backend reports it. One more frame then lets the world and the drawn picture follow.
        Wait.Until(() => { world.RunFrame(); return backend.ScreenWidth == 360; }, "the window to take its new size");
        world.RunFrame();
        Assert.Equal((360, 640), (world.ScreenWidth, world.ScreenHeight));
        Assert.Equal((360, 640), (backend.ReadFrame().Width, backend.ReadFrame().Height));
    }

    private sealed class Swatch : Component, IDrawable
    {
        public Color Fill { get; set; } = Color.Red;

        public Texture Tile { get; } = new(1, 1, [0, 0, 255, 255]);

        /// <summary>
        /// Issues the same calls every frame unless Fill or the tile's pixels change, which is what
        /// lets a repeated frame be recognised.
        /// </summary>
        public void Draw(IRenderer renderer)
        {
            renderer.FillRect(new RectF(0, 0, 50, 50), Fill);
            renderer.DrawTexture(Tile, new RectF(0, 0, 1, 1), new RectF(100, 0, 50, 50), Color.White);
            renderer.DrawText("idle", new Vector2(0, 100), 20, Color.White);
        }
    }

    [Fact]
    public void AFrameThatRepeatsTheLastIsNotDrawnAgainUntilSomethingChanges()
    {
        using var backend = new DesktopBackend(new DesktopOptions { FontPath = DemoFont.Path });
        using var world = new World(new WorldOptions { Backend = backend });
        var renderer = (Platform.Desktop.Rendering.DesktopRenderer)backend.Renderer;
        var swatch = world.Scene.Create("swatch").AddComponent<Swatch>();
        // Applies the change, steps the given number of frames and returns how many of them were
        // really drawn, from the difference in the renderer's counter.
        int DrawnAfter(int frames, Action? change = null)
        {
            change?.Invoke();
            var before = renderer.DrawnFrameCount;
            world.Step(frames, 1.0 / 60);
            return renderer.DrawnFrameCount - before;
        }

        // The first frame has nothing to repeat and is drawn; the four after it are skipped.
        Assert.Equal(1, DrawnAfter(5));
        Assert.Equal(0, DrawnAfter(5));
        Assert.Equal(1, DrawnAfter(3, () => swatch.Fill = Color.FromRgba(0, 255, 0)));
        Assert.Equal(Color.FromRgba(0, 255, 0), backend.ReadPixel(25, 25));
        // Writing into the pixel array tells nobody, so MarkChanged has to announce it. Blue (0,
        // 0, 255) with its red byte set to 255 becomes (255, 0, 255).
        Assert.Equal(1, DrawnAfter(3, () => { swatch.Tile.Pixels[0] = 255; swatch.Tile.MarkChanged(); }));
        Assert.Equal(Color.FromRgba(255, 0, 255), backend.ReadPixel(125, 25));
        // Nothing in the scene changes here: the request alone forces one drawn frame, and only
        // one.
        Assert.Equal(1, DrawnAfter(3, renderer.RequestRedraw));
        Assert.Equal(1, DrawnAfter(3, () => world.ClearColor = Color.White));
        // A point that the swatch, the tile and the text all leave free, so it shows the clear
        // colour.
        Assert.Equal(Color.White, backend.ReadPixel(75, 75));
    }

    private static void AssertPicture(Texture frame, TestPicture picture)
    {
        Assert.Equal((405, 720), (frame.Width, frame.Height));
        // A point inside the orange rectangle, which spans (10, 10) to (110, 60); the next two lie
        // just outside it, at its top left and its right.
        AssertPixel(frame, 60, 35, 255, 128, 0);
        AssertPixel(frame, 5, 5, 0, 0, 0);
        AssertPixel(frame, 111, 35, 0, 0, 0);
        // The 2x2 texture stretched to 100x100: towards the outer corners, bilinear sampling is clamped to one texel.
        AssertPixel(frame, 215, 25, 255, 0, 0);
        AssertPixel(frame, 285, 25, 0, 255, 0);
        AssertPixel(frame, 215, 95, 0, 0, 255);
        AssertPixel(frame, 285, 95, 255, 255, 255);

        // Four wide glyphs (each about an em, a little less than the line height) and ink inside that box only.
        Assert.True(picture.TextSize.X is > 4 * 30 and <= 4 * 48, $"the text measures {picture.TextSize}");
        // The height equals the requested text size, because a single line is as high as that
        // size.
        Assert.Equal(48, picture.TextSize.Y);
        var inside = CountBright(frame, 10, 200, (int)picture.TextSize.X, 48);
        // The text's box runs from y 200 to 248. These bands, 160 to 200 and 260 to 300, span the
        // full width above and below it and must stay dark.
        var around = CountBright(frame, 0, 160, 405, 40) + CountBright(frame, 0, 260, 405, 40);
        Assert.True(inside > 400, $"only {inside} lit pixels where the text was drawn");
        Assert.Equal(0, around);
        var named = CountBright(frame, 10, 400, 200, 32);
        Assert.True(named > 200, $"only {named} lit pixels where the text in the named font was drawn");
    }

    /// <summary>
    /// Pixels are four bytes each, row by row from the top: (60, 35) in a frame 405 wide starts at
    /// (35 * 405 + 60) * 4 = 56940. Alpha is not compared, and each colour may be off by 2.
    /// </summary>
    private static void AssertPixel(Texture frame, int x, int y, byte r, byte g, byte b)
    {
        var i = (y * frame.Width + x) * 4;
        var actual = (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
        Assert.True(Math.Abs(actual.Item1 - r) <= 2 && Math.Abs(actual.Item2 - g) <= 2 && Math.Abs(actual.Item3 - b) <= 2,
            $"pixel ({x}, {y}) is {actual}, expected ({r}, {g}, {b})");
    }

    /// <summary>
    /// Looks only at the red byte, which is enough for white text on black. The rectangle must lie
    /// inside the frame: an x past the right edge would count pixels of the next row.
    /// </summary>
    private static int CountBright(Texture frame, int x0, int y0, int width, int height)
    {
        var count = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
                if (frame.Pixels[(y * frame.Width + x) * 4] > 128) count++;
        return count;
    }

    [Fact]
    public void VoicesPlayAndStopWithOrWithoutASoundCard()
    {
        using var backend = new DesktopBackend();
        using var world = new World(new WorldOptions { Backend = backend, Clock = new RealClock() });
        var warnings = new List<string>();
        world.Log.Receiver = (text, _, kind) => { if (kind == LogKind.Warning) warnings.Add(text); };
        // 4410 frames of two channels at 44100 frames a second last 0.1 seconds; the samples are
        // all zero, so the test makes no noise.
        var clip = new SoundClip(new float[4410 * 2], 2, 44100) { Name = "a tenth of a second" };

        using var voice = backend.Audio.CreateVoice(clip);
        using var second = backend.Audio.CreateVoice(clip);
        voice.Volume = 0.5f;
        // Looping keeps the short clip from ending by itself between the checks of IsPlaying.
        voice.Loop = true;
        voice.Play();
        voice.Update();
        Assert.True(voice.IsPlaying);
        voice.Pause();
        Assert.False(voice.IsPlaying);
        voice.Play();
        Assert.True(voice.IsPlaying);
        voice.Stop();
        Assert.False(voice.IsPlaying);

        // A clip that does not loop ends by itself, on a device or silent.
        second.Play();
        // Update is called on every poll while waiting, as a frame loop would do, until the voice
        // reports that it has stopped.
        Wait.Until(() => { second.Update(); return !second.IsPlaying; }, "the clip to end");

        // Without a sound card (as under Xvfb on a server) voices are silent and the log says so once.
        Assert.Equal(backend.AudioDeviceReady == false ? 1 : 0, warnings.Count);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4093", "No X server answers on DISPLAY ':4093'")]
    public void WithoutADisplayTheBackendFailsNamingDisplay(string? display, string message)
    {
        // The variable is shared by the whole process, so it is put back even when an assertion
        // fails; otherwise later tests could not open their window. Setting it to null removes it.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            var e = Assert.Throws<InvalidOperationException>(() => new DesktopBackend());
            Assert.Contains(message, e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}

/// <summary>
/// Classes that name this collection run one after another, and not alongside other collections.
/// That keeps two tests from opening windows at once, or one from changing DISPLAY while another
/// opens its window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopWindowCollection
{
    public const string Name = "Desktop window";
}
