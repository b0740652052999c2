using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;

namespace Tamber.Benchmarks.Core;

/// <summary>
/// The World's main-thread queue: a frame's run with nothing posted (what every frame pays), and 1,000 items
/// posted and run in one frame (one item's cost, its delegate made once so only the queue is measured).
/// </summary>
[MemoryDiagnoser]
public class MainThreadQueueBenchmarks
{
    private const int Items = 1_000;

    private World _world = null!;
    private Action _work = null!;
    private Action<Exception> _failed = null!;
    private int _ran;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _work = () => _ran++;
        _failed = _world.Log.Exception;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void RunWithNothingPosted() => _world.MainThread.RunQueued(_failed);

    [Benchmark(OperationsPerInvoke = Items)]
    public int PostAndRun()
    {
        for (var i = 0; i < Items; i++) _world.MainThread.Post(_work);
        _world.MainThread.RunQueued(_failed);
        return _ran;
    }
}
