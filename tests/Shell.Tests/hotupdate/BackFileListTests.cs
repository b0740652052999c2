using System.Text;
using System.Text.Json.Nodes;
using Tamber.Platform.Logging;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Runtime;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class BackFileListTests
{
    /// <summary>A start whose forced update has nothing to do, so the background list is the only update.</summary>
    private static HotUpdateFixture Started(string backList, string backVersion = HotUpdateFixture.BackVersion)
    {
        var h = new HotUpdateFixture(backVersion: backVersion);
        h.ServeForcedList(new JsonObject { ["files"] = new JsonArray() });
        h.ServeBackList(backList);
        h.Launch();
        // Any of three outcomes ends the wait: a compared list, a version with nothing to fetch,
        // or an unusable list. Without the last two, the tests of those cases would never get past
        // this line.
        h.StepUntil(() => h.Log.Has(LogKind.Log, "-----------偷跑长度1") || h.Log.HasError("backlistnothing") || h.Log.HasError("下载失败，请检查网络链接"), "the background list");
        return h;
    }

    [Fact]
    public void LevelsAreQueuedHighestFirstAndLevelZeroIsNeitherQueuedNorRecorded()
    {
        using var h = Started("""{"files":[{"res":"a.ab","ver":2,"level":3},{"res":"b.ab","ver":2,"level":1},{"res":"c.ab","ver":2,"level":2},{"res":"z.ab","ver":2,"level":0}]}""");
        // The number at the end is the count of queued bundles: three of the four listed, as level
        // 0 is left out.
        h.StepUntil(() => h.Log.Has(LogKind.Log, "-----------偷跑长度1 3"), "the comparison");

        h.World.Step(BackFileList.CheckSeconds + 0.1);
        h.StepUntil(() => h.Log.Has(LogKind.Log, "-----------偷跑长度2 3"), "the pre-download");

        Assert.Equal(["a.ab", "c.ab", "b.ab"], BackFileList.Singleton.fileList.Select(e => e.resName));
        Assert.Equal(2, ABManager.Singleton.GetServerVersion("c.ab"));
        // -1 is the answer for a bundle with no recorded server version.
        Assert.Equal(-1, ABManager.Singleton.GetServerVersion("z.ab"));
        Assert.True(BackFileList.Singleton.checkId > 0);
    }

    [Fact]
    public void AnEqualBackgroundVersionAsksNothingAndTheDownloadStepEndsAtOnce()
    {
        using var h = Started("""{"files":[]}""", backVersion: "1.0.0");

        Assert.True(h.Log.HasError("backlistnothing"), h.Log.All);
        Assert.DoesNotContain(HotUpdateFixture.BackFolder + "files.json", h.Paths);
        h.World.Step(BackFileList.CheckSeconds + 0.1);
        h.StepUntil(() => h.Log.Has(LogKind.Log, "-----------偷跑长度2 0"), "the download step");
        Assert.Equal(0, BackFileList.Singleton.checkId);
    }

    [Fact]
    public void WithTwoListAddressesAFailureLeadsToExactlyOneRequestOfTheOther()
    {
        using var h = Started("""{"files":[]}""");
        var back = BackFileList.Singleton;
        // The launch has already made requests; the count lets the check below skip them.
        var before = h.Paths.Count;
        var called = false;
        back.Reset("1.0.2");
        // A fixed draw of 0 makes the first address the first choice, so the failing one is tried
        // before the good one.
        back.drawWeight = _ => 0;
        back.SetUrlList([new UrlEntry(h.F.Server.BaseUrl + "gone/", 1), new UrlEntry(h.F.Server.BaseUrl + "back/{0}/" + HotUpdateFixture.BackVersion + "/{2}/files.json", 1)]);
        back.CheckUpdate(() => called = true, false);

        h.StepUntil(() => called, "the list from the second address");

        Assert.Equal(["/gone/", HotUpdateFixture.BackFolder + "files.json"], h.Paths.Skip(before));
    }

    [Fact]
    public void AnUnusableListIsLoggedAndSkipsTheBackgroundUpdate()
    {
        using var h = Started("{\"files\": [");

        Assert.True(h.Log.HasError("下载失败，请检查网络链接 " + h.F.Server.BaseUrl + "back/"), h.Log.All);
        Assert.Empty(BackFileList.Singleton.fileList);
    }

    [Fact]
    public void TheReCheckWaitsWhileTheDownloaderIsBusyAndAFailedBundleIsQueuedAgain()
    {
        // Declared before the fixture and so disposed after it, as the server's handler may still
        // be waiting on the gate.
        using var gate = new ManualResetEventSlim();
        using var h = Started("""{"files":[{"res":"a.ab","ver":2,"level":1}]}""");
        var fetched = 0;
        h.Routes[HotUpdateFixture.BackFolder + "a.ab"] = _ =>
        {
            Interlocked.Increment(ref fetched);
            // Holds the answer back so that the downloader is still busy when the re-check falls
            // due.
            gate.Wait(Wait.Limit);
            return new LoopbackResponse(200, Encoding.UTF8.GetBytes("not a bundle"));
        };
        h.World.Step(BackFileList.CheckSeconds + 0.1);
        h.StepUntil(() => fetched == 1, "the first download");

        h.World.Step(BackFileList.CheckSeconds + 0.1);
        h.World.Step(0.1);
        Assert.False(ABDownLoader.Singleton.IsFree);
        // A re-check that finds the downloader busy starts no second fetch but schedules another
        // re-check.
        Assert.True(BackFileList.Singleton.checkId > 0, "a new re-check is pending");
        Assert.Equal(1, fetched);

        gate.Set();
        h.StepUntil(() => ABDownLoader.Singleton.IsFree, "the failed download");
        // The body was not a bundle, so nothing was stored, and the next re-check finds a.ab still
        // missing and queues it again.
        Assert.False(File.Exists(h.DataFolder + "/ab/a.ab"));
        h.World.Step(BackFileList.CheckSeconds + 0.1);
        h.StepUntil(() => fetched == 2, "the bundle queued again");
    }

    /// <summary>The second case is a collision stand-in: the served twin has the listed MD5, not the listed SHA-256.</summary>
    [Theory]
    [InlineData("good", null, "got 4034A346CCEE15292D823416F7510A2F")]
    [InlineData("evil", "good", "got SHA-256 ")]
    public void ABundleWhoseListedDigestDoesNotMatchIsRefusedAfterTheRetriesAndItsVersionStays(string md5Of, string? sha256Of, string logged)
    {
        var listed = HotUpdateFixture.Md5(Encoding.UTF8.GetBytes(md5Of));
        var sha256 = sha256Of == null ? "" : $$""","sha256":"{{HotUpdateFixture.Sha256(Encoding.UTF8.GetBytes(sha256Of))}}" """;
        using var h = Started($$"""{"files":[{"res":"a.ab","ver":2,"level":1,"md5":"{{listed}}","size":4{{sha256}}}]}""");
        var fetches = 0;
        h.Routes[HotUpdateFixture.BackFolder + "a.ab"] = _ =>
        {
            Interlocked.Increment(ref fetches);
            return new LoopbackResponse(200, Encoding.UTF8.GetBytes("evil"));
        };

        h.World.Step(BackFileList.CheckSeconds + 0.1);
        h.StepUntil(() => h.Log.HasError("MD5校验多次失败"), "the refused bundle");

        Assert.Equal(1 + FileDigest.MaxDigestRetries, fetches);
        Assert.True(h.Log.HasError(logged), h.Log.All);
        Assert.False(File.Exists(h.DataFolder + "/ab/a.ab"));
        Assert.True(ABManager.Singleton.GetLocalVersion("a.ab") < 2);
    }
}
