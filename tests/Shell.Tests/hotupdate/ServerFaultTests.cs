/*
 * Sends named server faults down each download road. Fault turns a name into a response, and each
 * theory routes it to a forced file, the forced list, an in-game file or a background bundle
 * before launching. For the first three the route is then made good and the action repeated on the
 * same running client, through the box's confirm button or a second Begin. The background theory
 * only checks that nothing was stored.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Shell.Boot;
using Tamber.Shell.Bundles;
using Tamber.Shell.HotUpdate;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

/// <summary>Each download road against a server that fails in each way: the documented box or callback, a retry that works, no unverified file used.</summary>
public sealed class ServerFaultTests
{
    /// <summary>
    /// Thirteen bytes, the same length as "tampered body", so the wrong content cannot be told by
    /// its size. It must keep at least four bytes, because Fault sends the first four as a partial
    /// body.
    /// </summary>
    private static readonly byte[] s_alpha = Encoding.UTF8.GetBytes("alpha content");

    public static TheoryData<string> Faults => ["404", "500", "reset mid-body", "slow body", "endless body", "wrong content"];

    /// <summary>
    /// The partial bodies declare all 13 bytes but send 4: one ends there, the other stalls for 30
    /// seconds. A name without an arm of its own gets the wrong content, so a new fault needs an
    /// arm here as well as an entry in Faults.
    /// </summary>
    private static LoopbackResponse Fault(string fault, byte[] good) => fault switch
    {
        "404" => new LoopbackResponse(404, []),
        "500" => new LoopbackResponse(500, Encoding.UTF8.GetBytes("oops")),
        "reset mid-body" => new LoopbackResponse(200, good[..4]) { DeclaredLength = good.Length },
        "slow body" => new LoopbackResponse(200, good[..4]) { DeclaredLength = good.Length, StallAfterBody = TimeSpan.FromSeconds(30) },
        "endless body" => new LoopbackResponse(200, good) { EndlessChunks = true },
        _ => new LoopbackResponse(200, Encoding.UTF8.GetBytes("tampered body")),
    };

    /// <summary>
    /// A read timeout of one second, far below the 30-second stall, makes the slow body fail by
    /// time-out instead of holding up the test.
    /// </summary>
    private static HotUpdateFixture Fixture() =>
        new(new WorldOptions { Http = new HttpOptions { ReadTimeout = TimeSpan.FromSeconds(1) } });

    [Theory]
    [MemberData(nameof(Faults))]
    public void AForcedFileFaultEndsInTheNetworkBoxAndItsConfirmCompletesTheUpdateOnceTheServerIsWell(string fault)
    {
        using var h = Fixture();
        h.ServeForcedList(h.ForcedList(("a.ab", s_alpha)));
        var path = HotUpdateFixture.ForcedFolder + "a.ab";
        // Has to follow ForcedList, which routes the good file to this same path and would
        // overwrite the fault.
        h.Routes[path] = _ => Fault(fault, s_alpha);
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box");
        Assert.Equal(initWnd.NoNetDefaultText, h.Wnd.TipText);
        Assert.False(File.Exists(h.ForcedPath("a.ab")));
        // No record may be left either, since it would claim a file that is not there.
        Assert.False(File.Exists(h.ForceConf));

        // Routes are looked up at each request, so the new answer applies to the running client
        // without a restart.
        h.Routes[path] = _ => new LoopbackResponse(200, s_alpha);
        h.Confirm();
        h.StepUntil(() => h.ScriptsStarted, "the scripts");
        Assert.Equal(s_alpha, File.ReadAllBytes(h.ForcedPath("a.ab")));
    }

    /// <summary>
    /// "wrong content" is not a case here: BindDocuments is not called, so the version
    /// configuration carries no digest to hold the list against.
    /// </summary>
    [Theory]
    [InlineData("404")]
    [InlineData("500")]
    [InlineData("reset mid-body")]
    [InlineData("slow body")]
    [InlineData("endless body")]
    public void AForcedListFaultEndsInTheNetworkBoxAndItsConfirmAsksAgain(string fault)
    {
        using var h = Fixture();
        // ForcedList already serves a.ab correctly but only returns the list; the list's own route
        // is set separately, first to the fault and later to the good answer.
        var list = h.ForcedList(("a.ab", s_alpha));
        var body = Encoding.UTF8.GetBytes(list.ToJsonString());
        h.Routes[HotUpdateFixture.ForcedFolder + "files.json"] = _ => Fault(fault, body);
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box");
        Assert.True(h.Log.HasError("下载失败，请检查网络链接 null"), h.Log.All);

        h.ServeForcedList(list);
        h.Confirm();
        h.StepUntil(() => h.ScriptsStarted, "the scripts");
        Assert.Equal(s_alpha, File.ReadAllBytes(h.ForcedPath("a.ab")));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AnInGameFileFaultIsADownloadErrorAndBeginAgainCompletes(string fault)
    {
        using var h = Fixture();
        h.ServeForcedList(new JsonObject { ["files"] = new JsonArray() });
        // Level 0 keeps the background pre-fetch away from the file, so the fault is met by Begin
        // alone.
        var loading = new JsonArray(new JsonObject { ["res"] = "a.ab", ["ver"] = 2, ["level"] = 0, ["md5"] = HotUpdateFixture.Md5(s_alpha), ["size"] = s_alpha.Length });
        h.ServeBackList(new JsonObject { ["files"] = new JsonArray(), ["filesLoading"] = loading }.ToJsonString());
        var path = HotUpdateFixture.BackFolder + "a.ab";
        h.Routes[path] = _ => Fault(fault, s_alpha);
        h.Launch();
        h.StepUntil(() => h.Log.Has(Platform.Logging.LogKind.Log, "-----------偷跑长度1"), "the background list");
        var list = InGameForceFileList.Singleton;
        var errors = 0;
        var done = false;
        list.downloadError = () => errors++;

        list.Begin(() => done = true);
        // One Begin gives one error callback, however many attempts were made beneath it.
        h.StepUntil(() => errors == 1, "the download error");
        Assert.False(File.Exists(h.DataFolder + "/ab/a.ab"));

        h.Routes[path] = _ => new LoopbackResponse(200, s_alpha);
        // The failed file stays in the queue, so a second Begin fetches it without loading the
        // list again.
        list.Begin(() => done = true);
        h.StepUntil(() => done, "the callback");
        Assert.Equal(s_alpha, File.ReadAllBytes(h.DataFolder + "/ab/a.ab"));
    }

    [Theory]
    [InlineData("500")]
    [InlineData("reset mid-body")]
    [InlineData("wrong content")]
    public void ABackgroundBundleFaultStoresNothing(string fault)
    {
        using var h = Fixture();
        h.ServeForcedList(new JsonObject { ["files"] = new JsonArray() });
        // The entry gives neither digest nor size, so the wrong content has to be turned down
        // without them.
        h.ServeBackList("""{"files":[{"res":"a.ab","ver":2,"level":1}]}""");
        var fetched = 0;
        h.Routes[HotUpdateFixture.BackFolder + "a.ab"] = _ =>
        {
            Interlocked.Increment(ref fetched);
            return Fault(fault, s_alpha);
        };
        h.Launch();
        h.StepUntil(() => h.Log.Has(Platform.Logging.LogKind.Log, "-----------偷跑长度1"), "the background list");

        h.World.Step(BackFileList.CheckSeconds + 0.1);
        // Both conditions are needed: the loader is also free before the download starts, and the
        // request is counted before its answer has been handled.
        h.StepUntil(() => fetched == 1 && ABDownLoader.Singleton.IsFree, "the failed download");

        Assert.False(File.Exists(h.DataFolder + "/ab/a.ab"));
        // -1 means that no local version is recorded for the bundle.
        Assert.Equal(-1, ABManager.Singleton.GetLocalVersion("a.ab"));
    }
}
