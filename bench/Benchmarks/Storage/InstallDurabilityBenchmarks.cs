using BenchmarkDotNet.Attributes;
using Tamber.Platform.Storage;

namespace Tamber.Benchmarks.Storage;

/// <summary>
/// Installing 1,000 files of 64 KiB with the atomic-write helper, ten writers at once as the forced update's
/// pool runs them, into a fresh folder each time: each file forced to the disk before its rename, none forced
/// and then all forced in one batch (what the forced update does before force.conf), and none forced at all.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class InstallDurabilityBenchmarks
{
    private const int Count = 1000;
    private readonly byte[] _body = new byte[64 * 1024];
    private string _root = "";
    private string _folder = "";
    private string[] _paths = [];

    [GlobalSetup]
    public void Setup()
    {
        new Random(5).NextBytes(_body);
        _root = Directory.CreateTempSubdirectory("tamber-durability-bench-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [IterationSetup]
    public void FreshFolder()
    {
        _folder = Directory.CreateDirectory(Path.Combine(_root, Guid.NewGuid().ToString("N"))).FullName;
        _paths = [.. Enumerable.Range(0, Count).Select(i => Path.Combine(_folder, $"f{i:0000}.ab"))];
    }

    [IterationCleanup]
    public void DropFolder() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int FlushEachFile() => Write(flushToDisk: true);

    [Benchmark]
    public int FlushOnceInABatch()
    {
        var written = Write(flushToDisk: false);
        AtomicFile.FlushToDisk(_paths);
        return written;
    }

    [Benchmark]
    public int NoFlush() => Write(flushToDisk: false);

    private int Write(bool flushToDisk)
    {
        Parallel.ForEach(_paths, new ParallelOptions { MaxDegreeOfParallelism = 10 }, path => AtomicFile.WriteAllBytes(path, _body, flushToDisk));
        return _paths.Length;
    }
}
