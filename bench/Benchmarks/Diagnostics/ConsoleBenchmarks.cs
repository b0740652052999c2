using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Diagnostics;
using Tamber.Shell.Runtime;

namespace Tamber.Benchmarks.Diagnostics;

/// <summary>
/// The debug console on a 1080 x 2400 headless screen, unlocked and collecting, its list full (908
/// entries, a third of them long enough to wrap): one whole frame with the window open, and one facade
/// log call while the console keeps it.
/// </summary>
[MemoryDiagnoser]
public class ConsoleBenchmarks
{
    private World _world = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Backend = new HeadlessBackend(1080, 2400) });
        _world.Settings.SetString(Debuger.IsDebugKey, "true");
        _world.Log.Receiver = Debuger.SystemLogReceiver;
        Debuger.Enabled = true;
        for (var i = 0; i < Debuger.saveLogCout; i++)
        {
            if (i % 3 == 0) Debugger.Log("[ABLoader]:加载完成 ui/bag_" + i + ".ab from the forced folder after the version check, with its dependencies re-linked");
            else if (i % 3 == 1) Debugger.LogWarning("[launcher]:line " + i);
            else Debugger.LogError("missing " + i);
        }
        Debuger.logToGUI = true;
        Debuger.instance!.isOpen = true;
        Debuger.instance.scrollPos.Y = Debuger.ScrollToEnd;
        _world.Step();
        _world.Step();
        LabelsDrawn = ((HeadlessBackend)_world.Backend).HeadlessRenderer.Texts.Count;
        if (Debuger.logList.Count != Debuger.saveLogCout || LabelsDrawn < 20)
            throw new InvalidOperationException($"The console shows {LabelsDrawn} texts of {Debuger.logList.Count} entries; the benchmark would measure an empty window.");
    }

    public int LabelsDrawn { get; private set; }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void FrameWith908Entries()
    {
        // Scrolling up and down by a line keeps different entries in view from frame to frame.
        Debuger.instance!.scrollPos.Y += (++_frame & 1) == 0 ? 24 : -24;
        _world.Step();
    }

    [Benchmark(Baseline = true)]
    public string FinishedLineOnly() => string.Concat("12:34:56.789-235: ", "[launcher]:初始化服务器文件版本列表...");

    [Benchmark]
    public void LogCallCollected() => Debugger.Log("[launcher]:初始化服务器文件版本列表...");
}
