/*
 * Sets the allocation of a log call beside that of its finished string: the baseline only joins a
 * ready prefix and the message, Stamp runs the formatting, and Log takes the whole path to the
 * World's receiver.
 */
using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Runtime;

namespace Tamber.Benchmarks.Diagnostics;

/// <summary>What one facade log call allocates: the goal is the finished line alone.</summary>
[MemoryDiagnoser]
public class LogCallBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        // Drops each line, so the receiver itself adds nothing to Log's figure.
        _world.Log.Receiver = static (_, _, _) => { };
        for (var i = 0; i < 1234; i++) _world.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public string FinishedLineOnly() => string.Concat("12:34:56.789-235: ", "[launcher]:初始化服务器文件版本列表...");

    [Benchmark]
    public string Stamp() => Debugger.GetLogFormat("[launcher]:初始化服务器文件版本列表...");

    [Benchmark]
    public void Log() => Debugger.Log("[launcher]:初始化服务器文件版本列表...");
}
