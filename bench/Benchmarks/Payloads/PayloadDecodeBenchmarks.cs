using BenchmarkDotNet.Attributes;
using Tamber.Content.Payloads;
using Tamber.Platform.Core;
using Tamber.Shell.Bundles;
using static Tamber.Shell.Bundles.AESDecodeThread;

namespace Tamber.Benchmarks.Payloads;

/// <summary>
/// The decode job of a decode worker (Base64 cache key, cached decryptor, body decrypted where it lies
/// into a pooled buffer, the buffer given back as a closing archive would) on one thread, and on three
/// threads decoding continuously with one shared cached decryptor. A round of the three threads
/// decodes 3 x <see cref="PayloadsPerRound"/> payloads drawn from one count, so a thread the shared
/// machine holds back does not stall the others, and the round's barrier costs little. Each operation
/// is one payload per thread: throughput is Size per mean for one thread and 3 x Size per mean for three.
/// </summary>
[MemoryDiagnoser]
public class PayloadDecodeBenchmarks
{
    private const int PayloadsPerRound = 128;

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
        foreach (var request in _requests) DecodeAndGiveBack(request);
        _threads = new DecodeThreads(_requests);
        ThreeThreads();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = PayloadsPerRound)]
    public void OneThread()
    {
        for (var i = 0; i < PayloadsPerRound; i++) DecodeAndGiveBack(_requests[0]);
    }

    [Benchmark(OperationsPerInvoke = PayloadsPerRound)]
    public void ThreeThreads() => _threads!.RunRound();

    private static void DecodeAndGiveBack(AESDecodeRequest request)
    {
        request.finishDecode = false;
        Decode(request);
        if (request.decodedData is not { } plain) throw new InvalidOperationException("A benchmark payload did not decode: " + request.url);
        plain.Dispose();
        request.decodedData = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _threads?.Dispose();
        _world?.Dispose();
        _package?.Dispose();
    }

    /// <summary>Three long-lived threads, released together, that share out a round of payloads.</summary>
    private sealed class DecodeThreads : IDisposable
    {
        private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(1);
        private readonly Barrier _start = new(4);
        private readonly Barrier _end = new(4);
        private volatile bool _stop;
        private int _remaining;

        public DecodeThreads(AESDecodeRequest[] requests)
        {
            foreach (var request in requests)
                new Thread(() =>
                {
                    while (Meet(_start) && !_stop)
                    {
                        while (Interlocked.Decrement(ref _remaining) >= 0) DecodeAndGiveBack(request);
                        Meet(_end);
                    }
                })
                { IsBackground = true }.Start();
        }

        public void RunRound()
        {
            _remaining = 3 * PayloadsPerRound;
            Meet(_start);
            Meet(_end);
        }

        public void Dispose()
        {
            _stop = true;
            Meet(_start);
        }

        private static bool Meet(Barrier barrier) =>
            barrier.SignalAndWait(s_limit) ? true : throw new TimeoutException("A decode thread did not reach the round's barrier.");
    }
}
