using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Shell.HotUpdate;
using Tamber.TestSupport;

namespace Tamber.Benchmarks.HotUpdate;

/// <summary>
/// Twelve 64 KiB bodies from a loopback server through the download queue (ten at once, the rest by
/// priority), frames run back to back on the real clock until every callback has its bytes.
/// </summary>
[MemoryDiagnoser]
public class DownloadQueueBenchmarks
{
    private const int Count = 12;
    private LoopbackHttpServer _server = null!;
    private World _world = null!;
    private string[] _urls = [];

    [GlobalSetup]
    public void Setup()
    {
        var body = new byte[64 * 1024];
        new Random(7).NextBytes(body);
        _server = new LoopbackHttpServer(_ => new LoopbackResponse(200, body));
        _world = new World(new WorldOptions { Clock = new RealClock() });
        _urls = Enumerable.Range(0, Count).Select(i => _server.BaseUrl + "f" + i).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _server.Dispose();
    }

    [Benchmark]
    public int TwelveThroughTheQueue()
    {
        var done = 0;
        var failed = 0;
        for (var i = 0; i < Count; i++)
            WWWLoader.Singleton.Download(_urls[i], (_, d) => { done++; if (d == null) failed++; }, null, null, false, i);
        while (done < Count) _world.RunFrame();
        return failed == 0 ? done : throw new InvalidOperationException(failed + " download(s) failed");
    }
}
