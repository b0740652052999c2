using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Headless;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Benchmarks.Rendering;

/// <summary>
/// 1,000 sprites of a 32 x 32 texture spread over the design space, moved every frame: upright (<see cref="Turned"/>
/// false, drawn as plain rectangles as before transforms) or each turned by its own angle that changes every frame,
/// in scene order or in seven sort orders.
/// <see cref="HeadlessFrame"/> is one whole headless <c>World.Step</c> (the scene walk, the sort, the matrices and
/// the renderer's calls); <see cref="WindowFrame"/> is one whole frame in a real window (needs DISPLAY; under Xvfb
/// the software rasteriser's time is in it too). The main thread's own CPU time of the window frames (the
/// player's work and the GL driver's front end, without the rasteriser's threads) is printed at the end.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class RotatedSpriteBenchmarks
{
    private const int Count = 1000;


    private World _headless = null!;
    private World _window = null!;
    private DesktopBackend _desktop = null!;
    private readonly List<SceneObject> _headlessSprites = [];
    private readonly List<SceneObject> _windowSprites = [];
    private int _frame;
    private readonly ThreadCpu.Tally _windowCpu = new();

    [Params(false, true)]
    public bool Turned { get; set; }

    /// <summary>Each sprite in one of seven sort orders, so the frame sorts them; false leaves them in scene order.</summary>
    [Params(false, true)]
    public bool Sorted { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _headless = new World(new WorldOptions { Backend = new HeadlessBackend(405, 720) });
        Fill(_headless, _headlessSprites, Sorted);
        _desktop = new DesktopBackend(new DesktopOptions { Title = "sprite benchmark" });
        _window = new World(new WorldOptions { Backend = _desktop });
        Fill(_window, _windowSprites, Sorted);
        _headless.Step();
        var drawn = ((HeadlessBackend)_headless.Backend).HeadlessRenderer.DrawCalls;
        if (drawn != Count) throw new InvalidOperationException($"The frame drew {drawn} sprites, not {Count}.");
    }

    private static void Fill(World world, List<SceneObject> sprites, bool sorted)
    {
        var pixels = new byte[32 * 32 * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(i % 256), 128, 255, 255);
        var frame = SpriteFrame.Whole(new Texture(32, 32, pixels) { Name = "dot" });
        var random = new Random(24);
        for (var i = 0; i < Count; i++)
        {
            var obj = world.Scene.Create("sprite" + i);
            obj.LocalPosition = new Vector3(random.Next(-180, 180), random.Next(-340, 340), 0);
            obj.AddComponent(new SpriteView { Sprite = frame, SortOrder = sorted ? i % 7 : 0 });
            sprites.Add(obj);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _windowCpu.Print($"WindowFrame (Turned={Turned}, Sorted={Sorted})");
        _headless.Dispose();
        _window.Dispose();
    }

    private void Move(List<SceneObject> sprites)
    {
        _frame++;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (Turned) s.LocalRotation = (i * 7 + _frame * 3) % 360;
            // Both move a pixel back and forth, so that no frame repeats the last.
            s.LocalPosition = s.LocalPosition with { X = s.LocalPosition.X + ((_frame & 1) == 0 ? 1 : -1) };
        }
    }

    [Benchmark]
    public int HeadlessFrame()
    {
        Move(_headlessSprites);
        _headless.Step();
        return ((HeadlessBackend)_headless.Backend).HeadlessRenderer.DrawCalls;
    }

    [Benchmark]
    public int WindowFrame()
    {
        var start = ThreadCpu.Nanoseconds();
        Move(_windowSprites);
        _window.Step();
        _windowCpu.Add(start);
        return _desktop.ScreenWidth;
    }
}
