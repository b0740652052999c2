using System.Collections;
using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;

namespace Tamber.Benchmarks.Runtime;

/// <summary>
/// One frame of 10,000 routines that yield nothing: the whole frame through the coroutine manager
/// against a bare loop that advances the same kind of iterators and looks at what each yielded.
/// </summary>
[MemoryDiagnoser]
public class RoutineSteppingBenchmarks
{
    private const int RoutineCount = 10_000;

    private World _world = null!;
    private IEnumerator[] _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (var i = 0; i < RoutineCount; i++) CoroutineManager.Singleton.startCoroutine(Forever());
        _bare = new IEnumerator[RoutineCount];
        for (var i = 0; i < RoutineCount; i++) _bare[i] = Forever();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Benchmark(Baseline = true)]
    public int BareLoop()
    {
        var n = 0;
        foreach (var routine in _bare)
            if (routine.MoveNext() && routine.Current == null) n++;
        return n;
    }

    [Benchmark]
    public void SchedulerFrame() => _world.RunFrame();
}
