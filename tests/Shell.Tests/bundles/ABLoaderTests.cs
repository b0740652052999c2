/*
 * Checks how ABLoader reads bundles that the fixture places in the package, background and forced
 * folders: which copy wins, how requests share routines and reads, and what callers get on
 * failure. Asynchronous requests are queued and answered while StepUntil advances frames, whereas
 * the synchronous form answers inside the call. A failed load still calls back, with null, and
 * logs an error that the tests find in f.Errors.
 */
using Tamber.Platform.Archives;
using Tamber.Shell.Bundles;

namespace Tamber.Shell.Tests.Bundles;

public sealed class ABLoaderTests
{
    [Fact]
    public void ConcurrentRequestsForOneNameShareOneReadAndCallBackInOrder()
    {
        using var f = new BundleFixture();
        f.InPackage("ui_main.ab", BundleFixture.Bundle(("ui_main", "package copy")));
        var got = new List<(int Caller, AssetArchive? Bundle)>();

        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by all its lambdas, so without this copy each
            // callback would record the final value 3.
            var caller = i;
            ABLoader.Singleton.LoadAssetBundleAsync("ui_main", (_, b) => got.Add((caller, b)));
        }
        // The asynchronous form must not call back from inside the request.
        Assert.Empty(got);
        f.StepUntil(() => got.Count == 3, "three callbacks");

        Assert.Equal([0, 1, 2], got.Select(g => g.Caller));
        // One distinct reference among three answers means that the file was opened once and
        // shared.
        Assert.Single(got.Select(g => g.Bundle).Distinct());
        Assert.Equal("package copy", BundleFixture.TextOf(got[0].Bundle!));
        Assert.Equal(1, ABLoader.Singleton.RoutineCount);
    }

    [Fact]
    public void FiveRoutinesServeAtMostFiveNamesAndTheSixthWaits()
    {
        using var f = new BundleFixture();
        var done = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            f.InPackage($"b{i}.ab", BundleFixture.Bundle(($"b{i}", "x")));
            ABLoader.Singleton.LoadAssetBundleAsync($"b{i}", (name, b) => done.Add(name + (b != null ? "" : " missing")));
        }

        // Six different names start five routines, which is the limit, and the sixth name stays in
        // the queue until one of them is done.
        Assert.Equal(5, ABLoader.Singleton.RoutineCount);
        Assert.Equal(1, ABLoader.Singleton.QueuedCount);
        f.StepUntil(() => done.Count == 6, "six loads");
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"b{i}").Order(), done.Order());
        // The routines stay after the queue has run empty; the count does not fall back.
        Assert.Equal(5, ABLoader.Singleton.RoutineCount);
    }

    /// <summary>
    /// The order of preference is forced, background, package. Adding the forced file between two
    /// loads of one name also shows that the second load looks for the file afresh.
    /// </summary>
    [Fact]
    public void TheForcedCopyWinsOverTheBackgroundAndPackageCopies()
    {
        using var f = new BundleFixture();
        f.InPackage("a.ab", BundleFixture.Bundle(("a", "package")));
        f.InBackground("a.ab", BundleFixture.Bundle(("a", "background")));
        AssetArchive? bundle = null;

        ABLoader.Singleton.LoadAssetBundleAsync("a", (_, b) => bundle = b);
        f.StepUntil(() => bundle != null, "background copy");
        Assert.Equal("background", BundleFixture.TextOf(bundle!));

        // Cleared so that the next StepUntil waits for the new answer and does not stop at the old
        // bundle.
        bundle = null;
        f.InForced("a.ab", BundleFixture.Bundle(("a", "forced")));
        ABLoader.Singleton.LoadAssetBundleAsync("a", (_, b) => bundle = b);
        f.StepUntil(() => bundle != null, "forced copy");
        Assert.Equal("forced", BundleFixture.TextOf(bundle!));
    }

    /// <summary>
    /// "missing" has no file anywhere, while "broken" has one of 300 zero bytes. They fail at
    /// different steps and so log different messages.
    /// </summary>
    [Theory]
    [InlineData("missing", "ab文件找不到：")]
    [InlineData("broken", "加载ab文件出错：")]
    public void AMissingOrUndecodableFileGivesNullToEveryCaller(string name, string message)
    {
        using var f = new BundleFixture();
        f.InPackage("broken.ab", new byte[300]);
        var answers = 0;
        AssetArchive? bundle = null;

        ABLoader.Singleton.LoadAssetBundleAsync(name, (_, b) => { answers++; bundle = b; });
        ABLoader.Singleton.LoadAssetBundleAsync(name, (_, b) => answers++);
        f.StepUntil(() => answers == 2, "both callers answered");

        Assert.Null(bundle);
        Assert.Contains(f.Errors, e => e.Contains(message) && e.Contains(name));
    }

    /// <summary>
    /// The synchronous form does not decrypt, so a wrapped bundle can't be opened as an archive.
    /// The answer is checked without stepping a frame.
    /// </summary>
    [Fact]
    public void TheSynchronousFormOpensTheFileDirectlySoAnEncryptedOneYieldsNull()
    {
        using var f = new BundleFixture();
        f.InPackage("a.ab", BundleFixture.Bundle(("a", "x")));
        var called = false;
        AssetArchive? bundle = null;

        ABLoader.Singleton.LoadAssetBundle("a", (_, b) => { called = true; bundle = b; });

        Assert.True(called);
        Assert.Null(bundle);
    }

    [Fact]
    public void UnsafeNamesAreRefusedAndAnsweredWithNull()
    {
        using var f = new BundleFixture();
        var answers = new List<AssetArchive?>();

        // The two forms have separate entry points, so each is given an unsafe name of its own and
        // each must log once.
        ABLoader.Singleton.LoadAssetBundleAsync("../../etc/passwd", (_, b) => answers.Add(b));
        ABLoader.Singleton.LoadAssetBundle("/abs/path", (_, b) => answers.Add(b));
        f.StepUntil(() => answers.Count == 2, "both refusals");

        Assert.All(answers, Assert.Null);
        Assert.Equal(2, f.Errors.Count(e => e.Contains("资源名不安全")));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheLoadStillFinishes()
    {
        using var f = new BundleFixture();
        f.InPackage("a.ab", BundleFixture.Bundle(("a", "x")));
        var later = false;

        ABLoader.Singleton.LoadAssetBundleAsync("a", (_, _) => throw new InvalidOperationException("caller broke"));
        f.StepUntil(() => f.Errors.Any(e => e.Contains("caller broke")), "the logged failure");
        // Had the exception left the name marked as loading, this request would only join the dead
        // load and never be answered.
        ABLoader.Singleton.LoadAssetBundleAsync("a", (_, b) => later = b != null);
        f.StepUntil(() => later, "a second load of the same name");
    }
}
