using BenchmarkDotNet.Attributes;
using Tamber.Content.Payloads;
using Tamber.Platform.Core;
using static Tamber.AESDecodeThread;

namespace Tamber.Benchmarks.Payloads;

/// <summary>
/// The decode job of a decode worker (Base64 cache key, cached decryptor, body decrypted in place into an exact-size output)
/// on one thread, and on three threads at once sharing one cached decryptor. Throughput is payload
/// bytes per second: Size per operation for one thread, 3 x Size for three.
/// </summary>
[MemoryDiagnoser]
public class PayloadDecodeBenchmarks
{
    private KeyedPackage? _package;
    private World? _world;
    private AESDecodeRequest[] _requests = [];
    private DecodeThreads? _threads;

    [Params(64 * 1024, 1024 * 1024, 16 * 1024 * 1024)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        _package = new KeyedPackage();
        var pair = _package.Keys;
        _world = new World(new WorldOptions { PackagePath = _package.Folder });
        Encoder.InitDecoder();

        var textKey = PayloadWriter.NewTextKey();
        _requests = [.. Enumerable.Range(0, 3).Select(i =>
        {
            var plain = new byte[Size];
            new Random(i).NextBytes(plain);
            return AddRequest(PayloadWriter.Encrypt(plain, textKey, pair.PrivateKey), "bench" + i);
        })];
        _threads = new DecodeThreads(_requests);
        for (var i = 0; i < 3; i++) DecodeOne();
        ThreeThreads();
        if (_requests.Any(r => r.errCode != 0)) throw new InvalidOperationException("Benchmark payloads do not decode: ");
    }

    [Benchmark(Baseline = true)]
    public byte[] OneThread() => DecodeOne();

    [Benchmark]
    public void ThreeThreads() => _threads!.RunOnce();

    private byte[] DecodeOne()
    {
        var request = _requests[0];
        request.finishDecode = false;
        Decode(request);
        return request.decodedData!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _threads?.Dispose();
        _world?.Dispose();
        _package?.Dispose();
    }

    /// <summary>Three long-lived threads that each run the decode job once per round, released together.</summary>
    private sealed class DecodeThreads : IDisposable
    {
        private readonly Barrier _start = new(4);
        private readonly Barrier _end = new(4);
        private volatile bool _stop;

        public DecodeThreads(AESDecodeRequest[] requests)
        {
            foreach (var request in requests)
                new Thread(() =>
                {
                    while (true)
                    {
                        _start.SignalAndWait();
                        if (_stop) return;
                        request.finishDecode = false;
                        Decode(request);
                        _end.SignalAndWait();
                    }
                })
                { IsBackground = true }.Start();
        }

        public void RunOnce()
        {
            _start.SignalAndWait();
            _end.SignalAndWait();
        }

        public void Dispose()
        {
            _stop = true;
            _start.SignalAndWait();
        }
    }
}
