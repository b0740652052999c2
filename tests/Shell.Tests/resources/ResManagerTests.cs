using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Shell.Tests.bundles;

namespace Tamber.Shell.Tests.resources;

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
        Assert.Single(ABResManager.Instance.LoadingTasks);
        f.StepUntil(() => calls.Count == 2, "both callbacks");

        Assert.Equal(["a/x.png", "a/x.png"], calls);
        Assert.Equal(2, ResManager.Instance.Loaded["x"].reference);
        Assert.Equal("picture", ((TextData)ResManager.Instance.GetRes("B/x.png")!).Text);
        var record = ABResManager.Instance.LoadedAssets["x"];
        Assert.Equal(1, record.refNum);

        ResManager.Instance.Unload("a/x.png");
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
        Assert.Equal("other/X.ab", got);
        ResManager.Instance.LoadRes("x", null);
        Assert.Equal(3, ResManager.Instance.Loaded["x"].reference);
    }

    [Fact]
    public void ASynchronousLoadJoinsAPendingOneAndAllCallbacksRunOnce()
    {
        using var f = new BundleFixture();
        f.InPackage("x.ab", BundleFixture.Bundle(("x", "t")));
        var calls = 0;

        ResManager.Instance.LoadRes("x", _ => calls++);
        ResManager.Instance.LoadRes("x", _ => calls++, async: false);
        f.StepUntil(() => calls == 2, "both callbacks");
        f.World.Step(5, 0.02);

        Assert.Equal(2, calls);
        Assert.Equal(2, ResManager.Instance.Loaded["x"].reference);
    }

    [Fact]
    public void UnloadWhilePendingChangesNothing()
    {
        using var f = new BundleFixture();
        f.InPackage("x.ab", BundleFixture.Bundle(("x", "t")));
        var done = false;

        ResManager.Instance.LoadRes("x", _ => done = true);
        ResManager.Instance.LoadRes("x", null);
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
        ResManager.Instance.LoadRes("", _ => throw new InvalidOperationException("never called"));
        f.StepUntil(() => got != null, "the failure callback");

        Assert.True(ResManager.Instance.IsLoaded("none"));
        Assert.Null(ResManager.Instance.GetRes("none"));
    }

    [Theory]
    [InlineData(-1, "A/B.PNG", typeof(Texture))]
    [InlineData(0, "a.unknown", null)]
    [InlineData(2, "x.png", typeof(TextData))]
    [InlineData(4, "x", typeof(AssetArchive))]
    [InlineData(7, "clip.OGG", typeof(SoundClip))]
    [InlineData(-1, "spine.asset", typeof(SkeletonData))]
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
        var before = ResInfo.PoolCount;

        ResManager.Instance.Unload("x");

        Assert.Equal(before + 1, ResInfo.PoolCount);
    }
}
