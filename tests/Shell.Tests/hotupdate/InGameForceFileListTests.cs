/*
 * Exercises the queue of in-game files on a client that has already started against the loopback
 * server. Started serves the given files, names them in the "filesLoading" part of the background
 * list, launches and returns once that list has been logged. A test then changes routes or local
 * records, and either calls Begin on the queue or steps past the background check delay. Results
 * are read from the queue's callbacks, the files under "ab/" in the data folder and the paths the
 * server recorded.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Shell.Bundles;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Runtime;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class InGameForceFileListTests
{
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A started client whose background list names the in-game files (served with their digests unless told otherwise).</summary>
    private static HotUpdateFixture Started(params (string Name, int Level, byte[] Data)[] files)
    {
        var h = new HotUpdateFixture();
        // An empty forced list leaves the launch no forced file to fetch, so it can go on to the
        // background list.
        h.ServeForcedList(new JsonObject { ["files"] = new JsonArray() });
        var loading = new JsonArray();
        foreach (var (name, level, data) in files)
        {
            h.Routes[HotUpdateFixture.BackFolder + name] = _ => new LoopbackResponse(200, data);
            loading.Add(new JsonObject { ["res"] = name, ["ver"] = 2, ["level"] = level, ["md5"] = HotUpdateFixture.Md5(data), ["size"] = data.Length });
        }
        // "files" stays empty, so a request for one of these names can only come from its
        // "filesLoading" entry.
        h.ServeBackList(new JsonObject { ["files"] = new JsonArray(), ["filesLoading"] = loading }.ToJsonString());
        h.Launch();
        // This log line marks the background list as handled; without the wait a test could call
        // Begin before the queue knows its files.
        h.StepUntil(() => h.Log.Has(Platform.Logging.LogKind.Log, "-----------偷跑长度1"), "the background list");
        return h;
    }

    [Fact]
    public void FourEntriesWithOneInPlaceReportOneOfFourThenRunThePassAgainAndCallBack()
    {
        using var h = Started(("a.ab", 0, Bytes("a")), ("b.ab", 1, Bytes("b")), ("c.ab", 0, Bytes("c")), ("d.ab", 2, Bytes("d")));
        // Makes b.ab count as in place although no file is written. It is therefore part of the
        // first report, (1, 4), and its path must not be requested.
        ABManager.Singleton.RemoveServerToLocal("b.ab");
        var list = InGameForceFileList.Singleton;
        var reports = new List<(int, int)>();
        list.loadingProgress = (loaded, total) => reports.Add((loaded, total));
        var done = 0;

        list.Begin(() => done++);

        // No frame has been stepped since Begin, so the first report has to come from inside the
        // call itself.
        Assert.Equal((1, 4), reports[0]);
        h.StepUntil(() => done == 1, "the callback");
        // One file in place plus three downloads gives four reports, each raising the count by
        // one.
        Assert.Equal([(1, 4), (2, 4), (3, 4), (4, 4)], reports);
        Assert.Equal("d", File.ReadAllText(h.DataFolder + "/ab/d.ab"));
        Assert.DoesNotContain(HotUpdateFixture.BackFolder + "b.ab", h.Paths);
        Assert.False(list.HasFileToDownload(false));
    }

    [Fact]
    public void NothingToFetchCallsBackAtOnceAndReleasesTheQueue()
    {
        using var h = Started();
        var list = InGameForceFileList.Singleton;
        Assert.False(list.HasFileToDownload(true));
        Assert.False(list.HasFileToDownload(false));
        var done = false;

        // With no files listed, Begin must call back before it returns: the assertions follow
        // without a frame in between.
        list.Begin(() => done = true);

        Assert.True(done);
        Assert.True(WWWLoader.Singleton.releaseCor);
    }

    [Fact]
    public void OnlyLevelsAboveZeroArePreFetchedInTheBackground()
    {
        using var h = Started(("a.ab", 0, Bytes("a")), ("b.ab", 1, Bytes("b")));
        // The extra 0.1 seconds takes the clock just past the check interval, so the background
        // check is due.
        h.World.Step(BackFileList.CheckSeconds + 0.1);
        h.StepUntil(() => h.Paths.Contains(HotUpdateFixture.BackFolder + "b.ab"), "the pre-fetch");

        Assert.DoesNotContain(HotUpdateFixture.BackFolder + "a.ab", h.Paths);
        // a.ab has level 0 and was not pre-fetched, so the queue still has work left for Begin.
        Assert.True(InGameForceFileList.Singleton.HasFileToDownload(false));
    }

    [Fact]
    public void AWrongDigestIsRetriedThenADownloadErrorNothingIsInstalledAndBeginAgainCompletes()
    {
        using var h = Started(("a.ab", 0, Bytes("a")));
        var fetches = 0;
        // Replaces the good route after the list was served. The list still holds the digest of
        // "a", and "x" is also one byte long, so the size agrees and the digest does not.
        h.Routes[HotUpdateFixture.BackFolder + "a.ab"] = _ =>
        {
            Interlocked.Increment(ref fetches);
            return new LoopbackResponse(200, Bytes("x"));
        };
        var list = InGameForceFileList.Singleton;
        var errors = 0;
        var done = false;
        list.downloadError = () => errors++;

        list.Begin(() => done = true);
        h.StepUntil(() => errors == 1, "the download error");
        // The first fetch plus MaxDigestRetries repeats; the error callback comes only after the
        // last of them.
        Assert.Equal(1 + FileDigest.MaxDigestRetries, fetches);
        Assert.False(File.Exists(h.DataFolder + "/ab/a.ab"));
        Assert.True(h.Log.HasError("下载失败 IngameForceFileList"), h.Log.All);

        // Wrong once, then right: the retry installs it without an error.
        var answers = 0;
        // The first request gets "x" and the second gets "a", so one retry is enough: answers ends
        // at 2 and errors stays at the 1 left by the first round.
        h.Routes[HotUpdateFixture.BackFolder + "a.ab"] = _ => new LoopbackResponse(200, Bytes(Interlocked.Increment(ref answers) == 1 ? "x" : "a"));
        list.Begin(() => done = true);
        h.StepUntil(() => done, "the callback");
        Assert.Equal(1, errors);
        Assert.Equal(2, answers);
        Assert.Equal("a", File.ReadAllText(h.DataFolder + "/ab/a.ab"));
    }

    [Fact]
    public void ABackgroundPreFetchOfAnInGameFileIsRefusedWhenItsDigestDoesNotMatch()
    {
        // Level 1 makes the file a candidate for the background pre-fetch, so Begin is not called
        // in this test.
        using var h = Started(("a.ab", 1, Bytes("good")));
        var fetches = 0;
        h.Routes[HotUpdateFixture.BackFolder + "a.ab"] = _ =>
        {
            Interlocked.Increment(ref fetches);
            // As long as the listed file, so only its digest gives it away.
            return new LoopbackResponse(200, Bytes("evil"));
        };

        h.World.Step(BackFileList.CheckSeconds + 0.1);
        h.StepUntil(() => h.Log.HasError("MD5校验多次失败"), "the refused pre-fetch");

        Assert.Equal(1 + FileDigest.MaxDigestRetries, fetches);
        Assert.False(File.Exists(h.DataFolder + "/ab/a.ab"));
        // A refused pre-fetch must not mark the file as done; the queue still has to offer it.
        Assert.True(InGameForceFileList.Singleton.HasFileToDownload(true));
    }
}
