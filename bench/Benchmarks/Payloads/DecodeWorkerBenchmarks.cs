using BenchmarkDotNet.Attributes;
using Tamber.Content.Payloads;
using Tamber.Platform.Core;
using Tamber.Shell.Bundles;
using Tamber.Shell.Runtime;
using static Tamber.Shell.Bundles.AESDecodeThread;

namespace Tamber.Benchmarks.Payloads;

/// <summary>
/// One payload at a time through a real decode worker: the push reaches the worker (spinning for it), the job runs,
/// the flag is seen, and the pooled buffer is given back as a closing archive would.
/// </summary>
[MemoryDiagnoser]
public class DecodeWorkerBenchmarks
{
    private KeyedPackage? _package;
    private World? _world;
    private AESDecodeRequest? _request;
    private ThreadHandler? _worker;

    [Params(64 * 1024, 1024 * 1024, 16 * 1024 * 1024)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        _package = new KeyedPackage();
        var pair = _package.Keys;
        _world = new World(new WorldOptions { PackagePath = _package.Folder });
        Encoder.InitDecoder();
        var plain = new byte[Size];
        new Random(1).NextBytes(plain);
        _request = AddRequest(PayloadWriter.Encrypt(plain, PayloadWriter.NewTextKey(), pair.PrivateKey), "bench");
        _worker = GetDecodeThread();
        _worker.Start(-1);
        ThroughWorker();
    }

    [Benchmark]
    public int ThroughWorker()
    {
        _request!.finishDecode = false;
        _worker!.PushHandler(Decode, _request);
        // The caller waits with pauses, as the worker does: a yield to the scheduler would add its own system call's
        // return to the figure, which measures the hand-over (the game's main thread does not wait at all).
        while (!_request.finishDecode) Thread.SpinWait(1);
        var plain = _request.decodedData ?? throw new InvalidOperationException("The benchmark payload did not decode.");
        _request.decodedData = null;
        plain.Dispose();
        return plain.Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _worker?.Stop();
        _world?.Dispose();
        _package?.Dispose();
    }
}
