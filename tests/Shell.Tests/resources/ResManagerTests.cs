/*
 * Checks ResManager, which turns URLs into short names, merges requests for one name, counts
 * references and passes loads on to ABResManager. Tests pack bundles into a BundleFixture, call
 * LoadRes or LoadUIRes, and step the fixture until the callbacks have arrived, because a first
 * load completes only while the world is stepped. A name waits in Pending and then moves to Loaded
 * with one reference per request; each Unload takes one back, and the last one releases the
 * underlying bundle asset. The managers are reached through static instances, so each test creates
 * its fixture before touching them.
 */
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Shell.Bundles;
using Tamber.Shell.Resources;
using Tamber.Shell.Tests.Bundles;

namespace Tamber.Shell.Tests.Resources;

public sealed class ResManagerTests
{
    [Fact]
    public void TwoUrlsOfOneNameMergeIntoOneRequestAndCountTwice()
    {
        using var f = new BundleFixture();
        f.InPackage("x.ab", BundleFixture.Bundle(("x", "picture")));
        var calls = new List<string>();

        ResManager.Instance.LoadRes("a/x.png", u => calls.Add(u));
        ResManager.Instance.LoadRes("b/X.png", u => calls.Add(u));
        // "a/x.png" and "b/X.png" both reduce to "x", so the second call joins the first and only
        // one bundle task exists.
        Assert.Single(ABResManager.Instance.LoadingTasks);
        f.StepUntil(() => calls.Count == 2, "both callbacks");

        // A merged request reports the URL that started it, so the second caller receives
        // "a/x.png" and not its own "b/X.png".
        Assert.Equal(["a/x.png", "a/x.png"], calls);
        Assert.Equal(2, ResManager.Instance.Loaded["x"].reference);
        Assert.Equal("picture", ((TextData)ResManager.Instance.GetRes("B/x.png")!).Text);
        var record = ABResManager.Instance.LoadedAssets["x"];
        // Two levels of counting: ResManager holds 2 for its two callers but took the asset from
        // ABResManager once.
        Assert.Equal(1, record.refNum);

        ResManager.Instance.Unload("a/x.png");
        // The first Unload only lowers the count from 2 to 1, so the asset is kept. The second
        // reaches 0 and gives it back. Path and bare name address the same entry.
        Assert.Equal(1, record.refNum);
        ResManager.Instance.Unload("x");
        Assert.Equal(0, record.refNum);
        Assert.False(ResManager.Instance.IsLoaded("x"));
    }

    [Fact]
    public void ALoadedNameCallsBackAtOnceWithTheCallersOwnUrl()
    {
        using var f = new BundleFixture();
        f.InPackage("x.ab", BundleFixture.Bundle(("x", "t")));
        var done = false;
        ResManager.Instance.LoadRes("x.ab", _ => done = true);
        f.StepUntil(() => done, "first load");

        string? got = null;
        ResManager.Instance.LoadRes("other/X.ab", u => got = u);
        // No stepping is needed: the callback runs inside LoadRes, and unlike a merged pending
        // request it gets the URL this caller passed.
        Assert.Equal("other/X.ab", got);
        // A null callback is allowed and still counts as a reference, so it needs its own Unload.
        // That makes 3 with the two loads above.
        ResManager.Instance.LoadRes("x", null);
        Assert.Equal(3, ResManager.Instance.Loaded["x"].reference);
    }

    [Fact]
    public void ASynchronousLoadJoinsAPendingOneWhichDeliversToEveryCaller()
    {
        using var f = new BundleFixture();
        f.InPackage("x.ab", BundleFixture.Bundle(("x", "t")));
        var calls = 0;

        ResManager.Instance.LoadRes("x", _ => calls++);
        // The synchronous request arrives while the asynchronous one is pending. It must join it,
        // not start a second load or drop the first caller's callback.
        ResManager.Instance.LoadRes("x", _ => calls++, async: false);
        f.StepUntil(() => calls == 2, "both callbacks");
        // Extra steps after both callbacks would reveal one delivered twice.
        f.World.Step(5, 0.02);

        Assert.Equal(2, calls);
        Assert.Equal(2, ResManager.Instance.Loaded["x"].reference);
        Assert.Equal("t", ((TextData)ResManager.Instance.GetRes("x")!).Text);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Normalising removes one extension only: "hero.skel" becomes "hero", while
    /// "chars/hero.skel.bytes" becomes "hero.skel". The same text is thus a path in one request and
    /// a finished name in the other, and stripping a finished name again would mix up the two
    /// entries.
    /// </summary>
    [Fact]
    public void ANameThatWasFirstSeenAsAPathStillCompletesAsANormalisedName()
    {
        using var f = new BundleFixture();
        f.InPackage("hero.ab", BundleFixture.Bundle(("hero", "hero")));
        f.InPackage("hero.skel", BundleFixture.Bundle(("hero.skel", "skeleton")));
        var calls = new List<string>();

        ResManager.Instance.LoadRes("hero.skel", calls.Add);
        ResManager.Instance.LoadRes("chars/hero.skel.bytes", calls.Add);
        f.StepUntil(() => calls.Count == 2, "both callbacks");
        // "hero.skel" is loaded by now, so this call answers at once and becomes calls[2].
        ResManager.Instance.LoadRes("chars/hero.skel.bytes", calls.Add);

        // The two bundles decode on separate workers, so either may finish first.
        Assert.Equal(["chars/hero.skel.bytes", "hero.skel"], calls.Take(2).Order(StringComparer.Ordinal));
        Assert.Equal("chars/hero.skel.bytes", calls[2]);
        Assert.Empty(ResManager.Instance.Pending);
        Assert.Equal("hero", ((TextData)ResManager.Instance.Loaded["hero"].res!).Text);
        Assert.Equal("skeleton", ((TextData)ResManager.Instance.GetRes("chars/hero.skel.bytes")!).Text);
        // Two requests for "chars/hero.skel.bytes" make 2; the request for "hero.skel" counted
        // towards "hero" instead.
        Assert.Equal(2, ResManager.Instance.Loaded["hero.skel"].reference);
    }

    [Fact]
    public void UnloadWhilePendingChangesNothing()
    {
        using var f = new BundleFixture();
        f.InPackage("x.ab", BundleFixture.Bundle(("x", "t")));
        var done = false;

        ResManager.Instance.LoadRes("x", _ => done = true);
        ResManager.Instance.LoadRes("x", null);
        // Nothing is in Loaded yet, so there is no reference to take back, and both pending
        // requests are still counted on arrival.
        ResManager.Instance.Unload("x");
        f.StepUntil(() => done, "the load");

        Assert.Equal(2, ResManager.Instance.Loaded["x"].reference);
    }

    [Fact]
    public void AFailedLoadStillAnswersAndLeavesAnEmptyEntry()
    {
        using var f = new BundleFixture();
        string? got = null;

        ResManager.Instance.LoadRes("res/gui/none.bytes", u => got = u, type: 2);
        // An empty URL is dropped without an answer; the callback throws to expose any call.
        ResManager.Instance.LoadRes("", _ => throw new InvalidOperationException("never called"));
        f.StepUntil(() => got != null, "the failure callback");

        // A failed name counts as loaded with a null resource, so IsLoaded alone does not prove
        // that there is anything to use.
        Assert.True(ResManager.Instance.IsLoaded("none"));
        Assert.Null(ResManager.Instance.GetRes("none"));
    }

    /// <summary>
    /// A type of -1 leaves the choice to the extension, compared without case, and an unknown or
    /// absent extension gives null. A specific type wins over the extension: type 2 yields TextData
    /// even for "x.png".
    /// </summary>
    [Theory]
    [InlineData(-1, "A/B.PNG", typeof(Texture))]
    [InlineData(0, "a.unknown", null)]
    [InlineData(2, "x.png", typeof(TextData))]
    [InlineData(4, "x", typeof(AssetArchive))]
    [InlineData(7, "clip.OGG", typeof(SoundClip))]
    [InlineData(-1, "hero_SkeletonData.asset", typeof(SkeletonData))]
    [InlineData(-1, "noextension", null)]
    public void TheExpectedKindComesFromTheTypeOrTheExtension(int type, string name, Type? expected)
    {
        using var f = new BundleFixture();
        Assert.Equal(expected, ResInfo.assertType(type, name));
    }

    [Fact]
    public void RecordsAreRecycledThroughTheirPools()
    {
        using var f = new BundleFixture();
        f.InPackage("x.ab", BundleFixture.Bundle(("x", "t")));
        var done = false;
        ResManager.Instance.LoadRes("x", _ => done = true);
        f.StepUntil(() => done, "the load");
        // Measured after the load, because loading may itself take a record from the pool.
        // Unloading the only reference must then put exactly one back.
        var before = ResInfo.PoolCount;

        ResManager.Instance.Unload("x");

        Assert.Equal(before + 1, ResInfo.PoolCount);
    }

    /// <summary>
    /// The two 12x12 pictures cannot share a 16x16 atlas, so "both" depends on two atlas files,
    /// while "empty" depends on none.
    /// </summary>
    private const string UiSource = """
        { "name": "ui_pair", "atlasSize": 16, "items": [
          { "type": "picture", "name": "red", "image": "red.png" },
          { "type": "picture", "name": "blue", "image": "blue.png" },
          { "type": "component", "name": "both", "width": 10, "height": 10,
            "children": [ { "kind": "picture", "item": "red" }, { "kind": "picture", "item": "blue" } ] },
          { "type": "component", "name": "empty", "width": 10, "height": 10 } ] }
        """;

    [Fact]
    public void UiItemFilesAreLoadedTogetherAndReportedOnceAllHaveAnswered()
    {
        using var f = new BundleFixture();
        using var ui = new UiSourceFixture();
        ui.Picture("red.png", 12, 12, 255, 0, 0);
        ui.Picture("blue.png", 12, 12, 0, 0, 255);
        var output = ui.Add(UiSource, f.World);
        Assert.Equal(2, output.AtlasPaths.Count);
        // Only the first atlas gets a bundle, so the load of the second one fails.
        f.InPackage("ui_pair_atlas0.ab", BundleFixture.Bundle(("ui_pair_atlas0", "atlas")));
        var results = new List<bool>();

        // With no files to load the answer is an immediate false, meaning nothing was requested,
        // so no ReturnUIRes is owed for it.
        ResManager.Instance.LoadUIRes("ui_pair", "empty", results.Add);
        Assert.Equal([false], results);

        ResManager.Instance.LoadUIRes("ui_pair", "both", results.Add);
        Assert.Single(results);
        f.StepUntil(() => results.Count == 2, "both files answered");
        // The result is true although atlas 1 failed: it reports that every file has answered, not
        // that every file has content.
        Assert.Equal([false, true], results);
        Assert.True(ResManager.Instance.IsLoaded("ui_pair_atlas0"));
        Assert.Null(ResManager.Instance.GetRes("ui_pair_atlas1"));

        // Both names, including the failed one, are already in Loaded, so the answer comes inside
        // the call.
        ResManager.Instance.LoadUIRes("ui_pair", "both", results.Add);
        Assert.Equal([false, true, true], results);
        // One return for each of the two loads of "both". Each lowers both atlas entries by one,
        // and the second empties Loaded, the failed entry included.
        ResManager.Instance.ReturnUIRes("ui_pair", "both");
        ResManager.Instance.ReturnUIRes("ui_pair", "both");
        Assert.Empty(ResManager.Instance.Loaded);
    }
}
