using System.Collections;
using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Shell.Runtime;

namespace Tamber.Benchmarks.Runtime;

/// <summary>
/// One frame of 10,000 routines started through the coroutine manager, each resumed every frame,
/// against a bare loop that advances the same iterators and looks at what each yielded. With one kind
/// of routine the JIT can inline the iterator into the bare loop; a game mixes kinds, so the mixed
/// case interleaves four routine bodies and neither side can.
/// </summary>
[MemoryDiagnoser]
public class RoutineSteppingBenchmarks
{
    private const int RoutineCount = 10_000;

    private World _world = null!;
    private IEnumerator[] _bare = null!;

    public enum RoutineMix
    {
        SingleKind,
        Mixed,
    }

    [Params(RoutineMix.SingleKind, RoutineMix.Mixed)]
    public RoutineMix Mix { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (var i = 0; i < RoutineCount; i++) CoroutineManager.Singleton.startCoroutine(Make(i));
        _bare = new IEnumerator[RoutineCount];
        for (var i = 0; i < RoutineCount; i++) _bare[i] = Make(i);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private IEnumerator Make(int i) => Mix == RoutineMix.SingleKind ? Forever() : (i % 4) switch
    {
        0 => Forever(),
        1 => Counting(new Progress()),
        2 => Polling(new Progress { Target = int.MaxValue }),
        _ => Phased(),
    };

    private sealed class Progress
    {
        public int Value;
        public int Target;
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>Simulated progress: moves a value every frame.</summary>
    private static IEnumerator Counting(Progress progress)
    {
        while (true)
        {
            progress.Value++;
            yield return null;
        }
    }

    /// <summary>Polls another party's state until it reaches a target.</summary>
    private static IEnumerator Polling(Progress progress)
    {
        while (progress.Value < progress.Target) yield return null;
    }

    /// <summary>A routine that goes through stages, a few frames each.</summary>
    private static IEnumerator Phased()
    {
        while (true)
        {
            for (var i = 0; i < 3; i++) yield return null;
            for (var i = 0; i < 5; i++) yield return null;
        }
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
