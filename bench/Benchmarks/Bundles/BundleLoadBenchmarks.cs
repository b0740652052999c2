using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tamber.Content.Archives;
using Tamber.Content.Payloads;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Player.JavaSide;
using Tamber.Shell.Bundles;
using Tamber.Shell.Resources;

namespace Tamber.Benchmarks.Bundles;

/// <summary>
/// 200 encrypted bundles of 256 KiB requested at once through the resource manager from a package
/// folder, against the same work (read, decrypt, open, load) in one tight loop. Each load run also
/// records its longest main-thread frame, printed at the end: decoding runs on the workers. Both keep
/// the loaded objects until the World ends, as the resource manager does; each prints its generation-2
/// collections over all its runs.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private const int BundleCount = 200;
    private const int BundleBytes = 256 * 1024;
    private const string TextKey = "0123456789abcdef";

    private KeyedPackage _package = null!;
    private World _world = null!;
    private readonly List<double> _longestFrames = [];
    private readonly List<Asset> _keptByTightLoop = [];
    private double _longestFrameMs;
    private readonly List<int> _gen2PerRun = [];

    [GlobalSetup]
    public void Setup()
    {
        _package = new KeyedPackage();
        var keys = _package.Keys;
        Directory.CreateDirectory(Path.Combine(_package.Folder, "assets", "ab"));
        // The fixed seed gives the same bundle bodies on each run, so results can be compared
        // between runs.
        var random = new Random(7);
        for (var i = 0; i < BundleCount; i++)
        {
            var body = new byte[BundleBytes];
            random.NextBytes(body);
            var writer = new AssetArchiveWriter();
            writer.Add($"b{i:D3}", AssetKinds.TextData, body);
            File.WriteAllBytes(Path.Combine(_package.Folder, "assets", "ab", $"b{i:D3}.ab"), PayloadWriter.Encrypt(writer.ToBytes(), TextKey, keys.PrivateKey));
        }
    }

    [IterationSetup]
    public void NewWorld()
    {
        _world = new World(new WorldOptions { PackagePath = _package.Folder, Clock = new RealClock() });
        // The player's device side: without its free-memory answer the collector takes memory as low and
        // collects everything every 40 requests.
        InteractiveTools.Register(_world, channelId: "1", sdkType: "999");
        Encoder.InitDecoder();
    }

    [IterationCleanup]
    public void DisposeWorld()
    {
        if (_longestFrameMs > 0) _longestFrames.Add(_longestFrameMs);
        _longestFrameMs = 0;
        // Both keep their objects to the World's end, which gives back the pooled bytes they hold.
        _world.Dispose();
        _keptByTightLoop.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_longestFrames.Count > 0)
        {
            _longestFrames.Sort();
            // The first runs include compiling the code paths; the median is the steady figure.
            Console.WriteLine($"// Longest main-thread frame per load run: median {_longestFrames[_longestFrames.Count / 2]:F2} ms, lowest {_longestFrames[0]:F2} ms, highest {_longestFrames[^1]:F2} ms over {_longestFrames.Count} runs");
        }
        // Every run, not only the memory diagnoser's one, counted inside the run (BenchmarkDotNet collects between runs).
        // The first run starts with an empty pool.
        if (_gen2PerRun.Count > 0)
            Console.WriteLine($"// Generation-2 collections: {_gen2PerRun.Sum()} over {_gen2PerRun.Count} runs, {_gen2PerRun[0]} in the first, at most {_gen2PerRun.Skip(1).DefaultIfEmpty().Max()} in any later one");
        _package.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int TightLoop()
    {
        var gen2 = GC.CollectionCount(2);
        var loaded = 0;
        for (var i = 0; i < BundleCount; i++)
        {
            using var payload = _world.Files.ReadPooled(Path.Combine(_package.Folder, "assets", "ab", $"b{i:D3}.ab"));
            var request = AESDecodeThread.AddRequest(payload.Buffer, payload.Length, $"b{i:D3}");
            AESDecodeThread.Decode(request);
            var plain = request.decodedData!;
            using var archive = AssetArchive.OpenMemory(plain.Buffer, plain.Length, "bench", owner: plain);
            AESDecodeThread.RecycleDecodeRequest(request);
            var objects = archive!.LoadAll();
            _keptByTightLoop.AddRange(objects);
            loaded += objects.Count;
        }
        CountCollections(gen2);
        return loaded;
    }

    [Benchmark]
    public int ThroughResourceManager()
    {
        var gen2 = GC.CollectionCount(2);
        var answered = 0;
        for (var i = 0; i < BundleCount; i++) ResManager.Instance.LoadRes($"b{i:D3}.ab", _ => answered++);
        var frame = new Stopwatch();
        while (answered < BundleCount)
        {
            frame.Restart();
            _world.RunFrame();
            var ms = frame.Elapsed.TotalMilliseconds;
            if (ms > _longestFrameMs) _longestFrameMs = ms;
        }
        CountCollections(gen2);
        return answered;
    }

    private void CountCollections(int gen2AtStart) => _gen2PerRun.Add(GC.CollectionCount(2) - gen2AtStart);
}
