using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Benchmarks.Rendering;

/// <summary>
/// A 300 x 300 scrolling pane holding 400 squares of 20 x 20 in a real window (needs DISPLAY), scrolled a pixel
/// every frame: upright (the scissor alone) or turned 30 degrees (<see cref="Turned"/>: the scissor at its bounds
/// and every square cut to its shape on the CPU). The main thread's own CPU time a frame is printed at the end.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class TurnedClipBenchmarks
{
    private World _world = null!;
    private UiScrollPane _pane = null!;
    private readonly ThreadCpu.Tally _cpu = new();

    [Params(false, true)]
    public bool Turned { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Backend = new DesktopBackend(new DesktopOptions { Title = "clip benchmark" }) });
        var toolkit = _world.Singleton<UiToolkit>();
        toolkit.Screen.SetDesignResolution(405, 720, DesignMatch.Width);
        var pane = new UiComponent(toolkit) { X = 50, Y = 200, Width = 300, Height = 300, Rotation = Turned ? 30 : 0, Pivot = new(0.5f, 0.5f) };
        for (var i = 0; i < 400; i++)
            pane.AddChild(new UiGraph(toolkit) { X = i % 20 * 20, Y = i / 20 * 20, Width = 18, Height = 18, Color = Color.FromRgba(40, (byte)(i % 256), 200) });
        _pane = pane.EnableScrolling(UiScrollDirection.Vertical);
        toolkit.Screen.AddChild(pane);
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cpu.Print($"TurnedClip (Turned={Turned})");
        _world.Dispose();
    }

    [Benchmark]
    public float Frame()
    {
        var start = ThreadCpu.Nanoseconds();
        _pane.ScrollY = _cpu.Frames % 2 == 0 ? 1 : 0;
        _world.Step();
        _cpu.Add(start);
        return _pane.ScrollY;
    }
}
