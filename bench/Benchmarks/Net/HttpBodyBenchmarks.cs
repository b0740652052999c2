/*
 * Measures the allocation of one GET for a plain, a compressed and an endless body. The requested
 * path selects the reply in the loopback server, and Fetch waits for the request to finish without
 * running any frames of the World. The bodies are built once in Setup, so making them is not
 * counted.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.TestSupport;

namespace Tamber.Benchmarks.Net;

/// <summary>
/// What one GET allocates for small hostile bodies (the loopback server's share included): a few KB of
/// body should cost a few MB at most, and an endless body no more than the request's byte limit.
/// </summary>
[MemoryDiagnoser]
public class HttpBodyBenchmarks
{
    private const int OneMegabyte = 1 << 20;

    private World _world = null!;
    private LoopbackHttpServer _server = null!;

    [GlobalSetup]
    public void Setup()
    {
        var plain = new byte[4096];
        // Deflate shrinks zeros by roughly a thousand to one, so 4,194,304 bytes travel as about 4
        // KB, the size of the plain body.
        var bomb = Gzipped(4 * OneMegabyte);
        _server = new LoopbackHttpServer(target => target switch
        {
            "/gzip" => new LoopbackResponse(200, bomb) { Headers = ["Content-Encoding: gzip"] },
            "/endless" => new LoopbackResponse(200, new byte[8192]) { EndlessChunks = true },
            _ => new LoopbackResponse(200, plain),
        });
        _world = new World();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        _world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "4 KB plain body")]
    public int Plain() => Fetch("plain", null);

    [Benchmark(Description = "4 KB gzip body inflating to 4 MB")]
    public int GzipInflating() => Fetch("gzip", null);

    [Benchmark(Description = "endless chunked body, 1 MB limit")]
    public int EndlessAtLimit() => Fetch("endless", new HttpGetOptions { MaxBytes = OneMegabyte });

    private int Fetch(string name, HttpGetOptions? options)
    {
        var get = _world.Http.Get(_server.BaseUrl + name, options);
        // The limit turns a request that never completes into a failure that names its address.
        if (!SpinWait.SpinUntil(() => get.IsDone, TimeSpan.FromSeconds(20))) throw new TimeoutException(get.Url);
        return get.Bytes.Length;
    }

    private static byte[] Gzipped(int zeros)
    {
        using var memory = new MemoryStream();
        // The inner using closes the gzip stream before ToArray, because the last block and the
        // trailer are written only on closing.
        using (var gzip = new GZipStream(memory, CompressionLevel.SmallestSize)) gzip.Write(new byte[zeros]);
        return memory.ToArray();
    }
}
