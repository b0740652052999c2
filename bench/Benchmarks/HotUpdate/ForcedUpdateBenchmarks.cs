/*
 * Compares the update client with curl on the same 1,000 published files. Setup writes random
 * files, publishes them as a site, starts nginx on it and writes two curl configurations, one
 * discarding and one storing. ForcedUpdate needs a new World and data folder for each call, which
 * its iteration setup provides, and drives frames until the completion callback fires. Each such
 * call adds a row to _runs, which Cleanup prints before it stops the server and deletes the root
 * folder.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tamber.Content.Publishing;
using Tamber.Platform.Storage;
using Tamber.TestSupport;
using Tamber.Platform.Core;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;

namespace Tamber.Benchmarks.HotUpdate;

/// <summary>
/// A forced update of 1,000 files of 64 KiB from nginx on loopback, into a fresh data folder each time, frames run
/// back to back on the real clock; beside it, curl fetching the same files from the same nginx ten at a time, once
/// discarding them and once storing them into a fresh folder that is then flushed to the disk by the same rule as
/// the update's (every file, eight at a time, then the folder). The longest main-thread frame of the update runs is
/// printed at the end.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class ForcedUpdateBenchmarks
{
    private const int Count = 1000;
    private const string Version = "1.0.1";
    private string _root = "";
    private NginxServer _server = null!;
    private string _list = "";
    private string _files = "";
    private string _curlConfig = "";
    private string _curlToFilesConfig = "";
    private string _curlOut = "";
    private World? _world;
    private string _data = "";
    /// <summary>
    /// One row per ForcedUpdate call, warm-up calls included; it stays empty in a process that
    /// measures only a curl case.
    /// </summary>
    private readonly List<(double Longest, double LongestWithoutCollection, int Frames, double Seconds)> _runs = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("tamber-forced-bench-").FullName;
        var content = Directory.CreateDirectory(Path.Combine(_root, "content", "forced")).FullName;
        var random = new Random(3);
        var body = new byte[64 * 1024];
        for (var i = 0; i < Count; i++)
        {
            // The buffer is refilled for each file, so the contents differ, and the fixed seed
            // gives the same bytes on each launch.
            random.NextBytes(body);
            File.WriteAllBytes(Path.Combine(content, $"f{i:0000}.ab"), body);
        }
        var manifest = Path.Combine(_root, "content", "publish.json");
        // With two dollar signs, only double braces interpolate; the single ones are literal JSON.
        File.WriteAllText(manifest, $$"""{ "forced": { "version": "{{Version}}", "files": ["forced"], "showPopSize": 999999999 } }""");
        var site = Path.Combine(_root, "site");
        var source = PublishSource.Read(manifest);
        UpdatePublisher.Publish(source, PublishVersions.From(source), site, new Uri("http://127.0.0.1:1/"));
        _server = NginxServer.Start(site);
        _list = new Uri(_server.Address, $"force/999/{Version}/android/files.json").AbsoluteUri;
        _files = new Uri(_server.Address, $"force/999/{Version}/android/").AbsoluteUri;
        _curlConfig = Path.Combine(_root, "curl.conf");
        // Each file gives two lines, its url and then its output, and curl pairs them in that
        // order; i = 7 asks for f0007.ab.
        File.WriteAllLines(_curlConfig, Enumerable.Range(0, Count).SelectMany(i => new[] { $"url = \"{_files}f{i:0000}.ab\"", "output = \"/dev/null\"" }));
        _curlToFilesConfig = Path.Combine(_root, "curl-files.conf");
        _curlOut = Path.Combine(_root, "curl-out");
        File.WriteAllLines(_curlToFilesConfig, Enumerable.Range(0, Count).SelectMany(i => new[] { $"url = \"{_files}f{i:0000}.ab\"", $"output = \"{_curlOut}/f{i:0000}.ab\"" }));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_runs.Count > 0)
            Console.WriteLine("// forced update runs (longest frame ms / longest frame without a collection ms / frames / s): "
                + string.Join(", ", _runs.Select(r => $"{r.Longest:0.0}/{r.LongestWithoutCollection:0.0}/{r.Frames}/{r.Seconds:0.000}")));
        _server.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// With an invocation count of 1 this runs before each single call, so no call finds files
    /// installed by an earlier one. The target keeps the curl cases from making a World.
    /// </summary>
    [IterationSetup(Target = nameof(ForcedUpdate))]
    public void FreshClient()
    {
        _data = Path.Combine(_root, "data-" + Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { DataFolder = _data, Clock = new RealClock() });
        PathUtil.InitPath();
    }

    [IterationCleanup(Target = nameof(ForcedUpdate))]
    public void DropClient()
    {
        _world?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int ForcedUpdate()
    {
        var force = ForceFileList.Singleton;
        // The list is a singleton, so version, list address and download address are set again
        // before CheckUpdate starts the work.
        force.Reset(Version);
        force.SetUrlList([new UrlEntry(_list, 1)]);
        force.downloadUrlList = [new UrlEntry(_files, 1)];
        var done = false;
        force.CheckUpdate("0", () => done = true);
        var frame = new Stopwatch();
        // Started after CheckUpdate returns, so the printed seconds leave out that call, though
        // the benchmark's own time includes it.
        var whole = Stopwatch.StartNew();
        var longest = 0.0;
        var longestWithoutCollection = 0.0;
        var frames = 0;
        while (!done)
        {
            if (whole.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("the forced update did not complete");
            // A collection of an older generation also raises the generation-0 count, so this one
            // counter reveals collections of any generation. If it goes from 5 to 6 during a 12 ms
            // frame, that frame can raise longest but not longestWithoutCollection.
            var collections = GC.CollectionCount(0);
            frame.Restart();
            _world!.RunFrame();
            frames++;
            var ms = frame.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            if (GC.CollectionCount(0) == collections) longestWithoutCollection = Math.Max(longestWithoutCollection, ms);
        }
        _runs.Add((longest, longestWithoutCollection, frames, whole.Elapsed.TotalSeconds));
        // Checks the number of installed files, not their contents, and throws so that an
        // incomplete update is not reported as a time.
        return Directory.GetFiles(PathUtil.GetForceABPath()).Length == Count ? Count : throw new InvalidOperationException("files missing");
    }

    [Benchmark]
    public int CurlParallel10() => Curl(_curlConfig);

    [IterationSetup(Target = nameof(CurlParallel10ToFiles))]
    public void FreshCurlFolder()
    {
        // Removes the last call's files outside the measured time; curl makes the folder again
        // through --create-dirs.
        if (Directory.Exists(_curlOut)) Directory.Delete(_curlOut, recursive: true);
    }

    /// <summary>The same, stored as files into a fresh folder, then flushed to the disk as the update flushes what it installed.</summary>
    [Benchmark]
    public int CurlParallel10ToFiles()
    {
        var count = Curl(_curlToFilesConfig);
        // The flush is inside the measured call, so this figure covers storing durably as well as
        // fetching.
        AtomicFile.FlushToDisk(Directory.GetFiles(_curlOut), _root);
        return count;
    }

    private static int Curl(string config)
    {
        // --fail makes an HTTP error status count as a failure, where curl would otherwise accept
        // the error page as a file.
        var start = new ProcessStartInfo("curl", ["--parallel", "--parallel-max", "10", "--silent", "--fail", "--create-dirs", "--config", config]);
        using var curl = Process.Start(start)!;
        curl.WaitForExit();
        return curl.ExitCode == 0 ? Count : throw new InvalidOperationException("curl failed: " + curl.ExitCode);
    }
}
