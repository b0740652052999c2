using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tamber.Benchmarks.Rendering;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Platform.Video;

namespace Tamber.Benchmarks.Video;

/// <summary>
/// The main thread's cost of a frame that shows a new picture of a playing 1280x720 clip (H.264, 30 fps, made by
/// FFmpeg in the setup): the picture copied into the player's texture and, in the window, uploaded and drawn over
/// the screen. Each measured frame has its picture decoded beforehand (the decoder runs in its own process), so the
/// figure is the player's own time, not the decoder's. The baselines: the same frame with nothing drawn, and with a
/// still 1280x720 picture drawn over the screen (under Xvfb the window's drawing is software rendering).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 60, invocationCount: 1)]
public class VideoFrameBenchmarks
{
    private World _world = null!;
    private DesktopBackend? _window;
    private VideoPlayer? _player;

    public enum Shown
    {
        Nothing,
        StillPicture,
        ChangedPicture,
        Video,
    }

    [Params(false, true)]
    public bool InWindow { get; set; }

    [Params(Shown.Nothing, Shown.StillPicture, Shown.ChangedPicture, Shown.Video)]
    public Shown Content { get; set; }

    private sealed class Screen : Component, IDrawable
    {
        public Func<Texture?> Picture { get; set; } = () => null;

        public void Draw(IRenderer renderer)
        {
            if (Picture() is { } t) renderer.DrawTexture(t, new RectF(0, 0, t.Width, t.Height), new RectF(0, 0, 1280, 720), Color.White);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        if (InWindow && Environment.GetEnvironmentVariable("DISPLAY") is null) throw new InvalidOperationException("The window case needs an X display (run under Xvfb).");
        _window = InWindow ? new DesktopBackend(new DesktopOptions { Title = "video bench", Width = 1280, Height = 720 }) : null;
        _world = _window != null ? new World(new WorldOptions { Backend = _window }) : new World();
        var tv = _world.Scene.Create("tv");
        var screen = tv.AddComponent<Screen>();
        if (Content is Shown.StillPicture or Shown.ChangedPicture)
        {
            var still = new Texture(1280, 720, new byte[1280 * 720 * 4]);
            var changed = Content == Shown.ChangedPicture;
            screen.Picture = () =>
            {
                if (changed) still.MarkChanged();
                return still;
            };
        }
        if (Content != Shown.Video) return;
        var player = tv.AddComponent<VideoPlayer>();
        _player = player;
        screen.Picture = () => player.Texture;
        _player.Clip = new VideoData("bench", Clip());
        _player.Loop = true;
        _player.Play();
    }

    [IterationSetup]
    public void FrameDecoded()
    {
        if (_player == null) return;
        // The next frame is due exactly one picture later and waits decoded in the queue.
        var spin = Stopwatch.StartNew();
        while (_player.FramesReady == 0 && spin.Elapsed < TimeSpan.FromSeconds(20)) Thread.Yield();
        // A frame without its picture decoded would measure something else.
        if (_player.FramesReady == 0) throw new TimeoutException("No picture was decoded within 20 s.");
    }

    private readonly ThreadCpu.Tally _cpu = new();

    /// <summary>The frame, and the main thread's own CPU time in it (the software rasteriser under Xvfb runs on threads of its own).</summary>
    [Benchmark]
    public void Frame()
    {
        var start = ThreadCpu.Nanoseconds();
        _world.Step(1.0 / 30);
        _cpu.Add(start);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cpu.Print($"Frame (InWindow={InWindow}, Content={Content})");
        _world.Dispose();
        _window?.Dispose();
    }

    private static byte[] Clip()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tamber-bench-{Guid.NewGuid():N}.mp4");
        FfmpegTools.Find(new VideoOptions()).Run(["-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=1280x720:rate=30:duration=10", "-c:v", "libx264", "-pix_fmt", "yuv420p", file], "the bench clip");
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        return bytes;
    }
}
