/*
 * Checks WWWLoader's download queue and its file cache against a loopback server. Tests queue
 * downloads and then step the World, since callbacks arrive only as frames pass. The first group
 * covers sharing, the limit of ten at once, priority, versions in the address and failures; the
 * second, through Fetch, covers what is cached, when the cache is used and when it is emptied.
 * Cache entries appear after the callback has run, so those tests wait for the entry separately.
 */
using System.Collections.Concurrent;
using System.Text;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Shell.HotUpdate;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class WWWLoaderTests : IDisposable
{
    private readonly World _world = new();
    private readonly LogRecorder _log;
    private readonly ConcurrentDictionary<string, LoopbackResponse> _answers = new();
    private readonly LoopbackHttpServer _server;

    public WWWLoaderTests()
    {
        _log = new LogRecorder(_world);
        // The default body repeats the whole target with its query, so a test can tell from the
        // bytes which version was requested.
        _server = new LoopbackHttpServer(target => _answers.TryGetValue(target.Split('?')[0], out var a) ? a : LoopbackResponse.Ok("body of " + target));
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    private string Url(string name) => _server.BaseUrl + name;

    private void StepUntil(Func<bool> done, string what) => Wait.Frames(_world, done, what);

    /// <summary>
    /// The second request matches the first and joins it. The third asks for version 2 while
    /// version 1 is pending: it is logged, yet it is served the body of version 1 instead of
    /// starting a download.
    /// </summary>
    [Fact]
    public void DuplicateRequestsShareOneDownloadAndAnotherVersionIsLoggedButServed()
    {
        var got = new List<(string, byte[]?)>();
        var progress = new List<float>();
        var loader = WWWLoader.Singleton;

        loader.Download(Url("a.json"), (u, d) => got.Add((u, d)), (_, p) => progress.Add(p), "1", false, 0);
        loader.Download(Url("a.json"), (u, d) => got.Add((u, d)), null, "1", false, 0);
        loader.Download(Url("a.json"), (u, d) => got.Add((u, d)), null, "2", false, 0);
        StepUntil(() => got.Count == 3, "three callbacks");

        Assert.Equal(["/a.json?1"], _server.Requests.ToArray());
        Assert.All(got, g => Assert.Equal("body of /a.json?1", Encoding.UTF8.GetString(g.Item2!)));
        // Callers receive the same array, not copies, so a callback that changed the bytes would
        // change them for the others.
        Assert.Same(got[0].Item2, got[2].Item2);
        Assert.Equal(1f, progress[^1]);
        Assert.True(_log.Has(LogKind.Error, "已经有不同同版本号的www在加载了 1"), _log.All);
        Assert.Empty(loader.loadingMap);
    }

    [Fact]
    public void TenRunAtOnceAndTheWaitingOnesAreTakenByPriority()
    {
        var gates = new ConcurrentDictionary<string, ManualResetEventSlim>();
        // The handler blocks until its target's gate opens, which holds a download in flight for
        // as long as the test needs. GetOrAdd lets the server or the test come first and still
        // share one gate.
        using var server = new LoopbackHttpServer(target =>
        {
            gates.GetOrAdd(target, _ => new ManualResetEventSlim()).Wait(Wait.Limit);
            return LoopbackResponse.Ok(target);
        });
        var done = 0;
        // These ten fill the slots although their priority of 0 is below that of the two that
        // follow: priority orders the waiting entries and does not displace running ones.
        for (var i = 0; i < 10; i++) WWWLoader.Singleton.Download(server.BaseUrl + "u" + i, (_, _) => done++, null, null, false, 0);
        WWWLoader.Singleton.Download(server.BaseUrl + "low", (_, _) => done++, null, null, false, 1);
        WWWLoader.Singleton.Download(server.BaseUrl + "high", (_, _) => done++, null, null, false, 5);

        Assert.True(WWWLoader.Singleton.needSort);
        StepUntil(() => server.Requests.Count == 10, "ten requests in flight");
        // Further frames give an eleventh request the chance to appear; without them the count of
        // ten would prove little.
        _world.Step(10, 0.05);
        Assert.Equal(10, server.Requests.Count);

        // Opening one gate frees one slot, so just one waiting entry can start. It has to be
        // "high" with 5, although "low" with 1 was queued earlier.
        gates.GetOrAdd("/u0", _ => new ManualResetEventSlim()).Set();
        StepUntil(() => server.Requests.Count == 11, "the first waiting request");
        Assert.Equal("/high", server.Requests.ToArray()[10]);

        // Opens the gates for "low" and "high" as well, perhaps before their requests arrive. An
        // opened gate stays open, so setting u0 again does no harm.
        foreach (var target in Enumerable.Range(0, 10).Select(i => "/u" + i).Append("/low").Append("/high"))
            gates.GetOrAdd(target, _ => new ManualResetEventSlim()).Set();
        StepUntil(() => done == 12, "all twelve");
        Assert.Equal("/low", server.Requests.ToArray()[11]);
    }

    /// <summary>
    /// Null and an empty version both leave the address bare, without a trailing question mark.
    /// </summary>
    [Theory]
    [InlineData(null, "/v.json")]
    [InlineData("", "/v.json")]
    [InlineData("1.0.3", "/v.json?1.0.3")]
    public void AVersionIsAppendedOnlyWhenItIsNotEmpty(string? version, string target)
    {
        byte[]? got = null;
        WWWLoader.Singleton.Download(Url("v.json"), (_, d) => got = d, null, version, false, 0);
        StepUntil(() => got != null, "the download");
        Assert.Equal([target], _server.Requests.ToArray());
    }

    /// <summary>
    /// A 304 counts as a failure like the others, and the body sent with the status must not reach
    /// the caller.
    /// </summary>
    [Theory]
    [InlineData(304)]
    [InlineData(404)]
    [InlineData(500)]
    public void AnyStatusOtherThan200IsAFailureNamingTheAddress(int status)
    {
        _answers["/gone.json"] = new LoopbackResponse(status, Encoding.UTF8.GetBytes("not this"));
        var calls = 0;
        // Starts as an empty array, so that the null seen later must have come from the callback.
        byte[]? got = [];
        WWWLoader.Singleton.Download(Url("gone.json"), (_, d) => { calls++; got = d; }, null, "3", false, 0);
        StepUntil(() => calls == 1, "the failure");

        Assert.Null(got);
        Assert.True(_log.HasError(Url("gone.json") + "?3"), _log.All);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheQueueGoesOn()
    {
        byte[]? second = null;
        // Both callbacks of the first caller throw. The second caller waits on the same download,
        // so it gets its result only if the exceptions are caught one caller at a time.
        WWWLoader.Singleton.Download(Url("one"), (_, _) => throw new InvalidOperationException("callback broke"), (_, _) => throw new InvalidOperationException("progress broke"), null, false, 0);
        WWWLoader.Singleton.Download(Url("one"), (_, d) => second = d, null, null, false, 0);
        StepUntil(() => second != null, "the second caller's result");

        Assert.True(_log.HasError("callback broke"));
        Assert.True(_log.HasError("progress broke"));
        // The stack frame of the throwing lambda contains this method's name, which the exception
        // message does not.
        Assert.True(_log.Lines.Any(l => l.Text.Contains("callback broke") && l.Text.Contains(nameof(AThrowingCallbackIsLoggedAndTheQueueGoesOn))), "the stack trace is logged");
        Assert.Empty(WWWLoader.Singleton.loadingMap);
    }

    /// <summary>
    /// Runs one download to its callback and returns the body, or null on failure. It waits on the
    /// call count, because waiting for a body would never end when the download fails.
    /// </summary>
    private byte[]? Fetch(string name, string version, bool fromCache = true)
    {
        byte[]? got = null;
        var calls = 0;
        WWWLoader.Singleton.Download(Url(name), (_, d) => { got = d; calls++; }, null, version, fromCache, 0);
        StepUntil(() => calls == 1, "the download of " + name);
        return got;
    }

    [Fact]
    public void BodiesUpTo1MiBAreCachedAndServedFromTheCacheForTheSameVersion()
    {
        // The limit is inclusive: 1048576 bytes are cached, 1048577 are delivered but not kept.
        // The fixed seed gives the same varied content in each run, so the comparison with the
        // file means something.
        var exact = new byte[1048576];
        new Random(7).NextBytes(exact);
        _answers["/exact.bin"] = new LoopbackResponse(200, exact);
        _answers["/over.bin"] = new LoopbackResponse(200, new byte[1048577]);
        var loader = WWWLoader.Singleton;
        loader.UseCache = true;

        Assert.Equal(exact, Fetch("exact.bin", "1"));
        Assert.NotNull(Fetch("over.bin", "1"));
        StepUntil(() => loader.cacheVersionMap.ContainsKey("exact.bin"), "the cache entry");
        // Extra frames leave time for a wrong entry for over.bin to show up before the map is
        // compared.
        _world.Step(5, 0.05);

        Assert.Equal(["exact.bin"], loader.cacheVersionMap.Keys);
        Assert.Equal(exact, File.ReadAllBytes(loader.cachePath + "exact.bin"));
        Assert.False(File.Exists(loader.cachePath + "over.bin"));
        Assert.Contains("\"name\":\"exact.bin\",\"ver\":\"1\"", File.ReadAllText(loader.cachePath + loader.listName));

        // The count stays the same for version 1, which comes from the cache, and rises by one for
        // version 2, because an entry serves only the version it was stored with.
        var requests = _server.Requests.Count;
        Assert.Equal(exact, Fetch("exact.bin", "1"));
        Assert.Equal(requests, _server.Requests.Count);
        Assert.True(_log.Has(LogKind.Error, "从缓存读取 file://" + loader.cachePath + "exact.bin"));

        Assert.NotNull(Fetch("exact.bin", "2"));
        Assert.Equal(requests + 1, _server.Requests.Count);
    }

    [Fact]
    public void AnUnreadableCachedCopyIsDroppedAndTheServerAsked()
    {
        var loader = WWWLoader.Singleton;
        loader.UseCache = true;
        // A link to a missing target stands in the cache folder under the right name, and the map
        // claims version 4 for it. The loader therefore tries the cached copy first and fails to
        // read it.
        File.CreateSymbolicLink(loader.cachePath + "list.json", "/nonexistent/tamber/list.json");
        loader.cacheVersionMap["list.json"] = "4";

        Assert.Equal("body of /list.json?4", Encoding.UTF8.GetString(Fetch("list.json", "4")!));

        Assert.True(_log.Has(LogKind.Error, "cache 转从服务器拉 list.json"), _log.All);
        Assert.Equal(["/list.json?4"], _server.Requests.ToArray());
        // Checking for a file is not enough: the link itself has to be gone, replaced by a regular
        // file.
        StepUntil(() => File.Exists(loader.cachePath + "list.json") && !new FileInfo(loader.cachePath + "list.json").Attributes.HasFlag(FileAttributes.ReparsePoint), "the fresh copy");
    }

    [Fact]
    public void TheEleventhEntryClearsTheWholeCacheAndAListSurvivesARestart()
    {
        var loader = WWWLoader.Singleton;
        loader.UseCache = true;
        for (var i = 0; i < 10; i++) Fetch("f" + i, "1");
        StepUntil(() => loader.cacheVersionMap.Count == 10, "ten entries");

        // A second World over the same data folder plays the restart. Inside this block Singleton
        // gives the new World's loader, while the local variable still holds the first one; its
        // ten entries can only come from the list on disk.
        using (var restarted = new World(new WorldOptions { DataFolder = _world.Folders.DataFolder }))
        {
            WWWLoader.Singleton.UseCache = true;
            Assert.Equal(10, WWWLoader.Singleton.cacheVersionMap.Count);
        }

        // The eleventh entry does not push out the oldest one. The count drops from 10 to 0, so
        // f10 is not kept either, and the list file goes with the rest.
        Fetch("f10", "1");
        StepUntil(() => loader.cacheVersionMap.Count == 0, "the cleared cache");
        Assert.False(File.Exists(loader.cachePath + loader.listName));
        Assert.Empty(Directory.GetFiles(loader.cachePath));
    }

    [Fact]
    public void IdleQueueRoutinesEndAfterReleaseAndANewDownloadStartsFreshOnes()
    {
        Fetch("x", "", fromCache: false);
        var routines = _world.Routines.Count;

        // Release does not stop the routines on the spot; they end as the idle queue is stepped,
        // here for 10 frames of 0.5 seconds.
        WWWLoader.Singleton.ReleaseCoroutine();
        _world.Step(10, 0.5);

        Assert.True(_world.Routines.Count < routines);
        Assert.True(_log.Has(LogKind.Log, "下载协程关闭"));
        // The loader stays usable after release: the next download has to start new routines by
        // itself.
        Assert.NotNull(Fetch("y", "", fromCache: false));
    }
}
