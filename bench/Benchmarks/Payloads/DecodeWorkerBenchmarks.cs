using BenchmarkDotNet.Attributes;
using Tamber.Content.Payloads;
using Tamber.Platform.Core;
using static Tamber.AESDecodeThread;

namespace Tamber.Benchmarks.Payloads;

/// <summary>
/// One payload at a time through a real decode worker (push, the worker's pass, the job, the flag):
/// the worker sleeps its 10 ms period after every pass, which bounds how many payloads one worker
/// takes per second whatever their size.
/// </summary>
[MemoryDiagnoser]
public class DecodeWorkerBenchmarks
{
    private string _package = "";
    private World? _world;
    private AESDecodeRequest? _request;
    private ThreadHandler? _worker;

    [Params(64 * 1024, 1024 * 1024, 16 * 1024 * 1024)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        var pair = Encoder.GetRsaKey();
        _package = Directory.CreateTempSubdirectory("tamber-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_package, "resources"));
        File.WriteAllText(Path.Combine(_package, "resources", "pub_rsa.txt"), pair.PublicKey);
        _world = new World(new WorldOptions { PackagePath = _package });
        Encoder.InitDecoder();
        var plain = new byte[Size];
        new Random(1).NextBytes(plain);
        _request = AddRequest(PayloadWriter.Encrypt(plain, PayloadWriter.NewTextKey(), pair.PrivateKey), "bench");
        _worker = GetDecodeThread();
        _worker.Start(-1);
        ThroughWorker();
    }

    [Benchmark]
    public byte[] ThroughWorker()
    {
        _request!.finishDecode = false;
        _worker!.PushHandler(Decode, _request);
        var spin = new SpinWait();
        while (!_request.finishDecode) spin.SpinOnce(sleep1Threshold: -1);
        return _request.decodedData!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _worker?.Stop();
        _world?.Dispose();
        Directory.Delete(_package, recursive: true);
    }
}
