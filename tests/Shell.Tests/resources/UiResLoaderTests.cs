using Tamber.Shell.Tests.bundles;

namespace Tamber.Shell.Tests.resources;

public sealed class UiResLoaderTests
{
    private static BundleFixture WithBundles()
    {
        var f = new BundleFixture();
        f.InPackage("a.ab", BundleFixture.Bundle(("a", "A")));
        f.InPackage("b.ab", BundleFixture.Bundle(("b", "B")));
        return f;
    }

    [Fact]
    public void OnlyTheLatestUrlIsShownWhenEarlierOnesAnswerLater()
    {
        using var f = WithBundles();
        var loader = new UiResLoader();

        loader.Url = "a.png";
        loader.Url = "b.png";
        Assert.Null(loader.Url);
        f.StepUntil(() => ResManager.Instance.IsLoaded("a") && ResManager.Instance.IsLoaded("b"), "both loads");

        Assert.Equal("b.png", loader.Url);
    }

    [Fact]
    public void ReturningToAnAnsweredUrlShowsItAtOnceWithoutANewLoad()
    {
        using var f = WithBundles();
        var loader = new UiResLoader();
        loader.Url = "a.png";
        loader.Url = "b.png";
        f.StepUntil(() => loader.Url == "b.png" && ResManager.Instance.IsLoaded("a"), "both answered, b shown");

        loader.Url = "a.png";

        Assert.Equal("a.png", loader.Url);
        Assert.Equal(1, ResManager.Instance.Loaded["a"].reference);
    }

    [Fact]
    public void DisposalGivesBackEveryLoadItIssued()
    {
        using var f = WithBundles();
        var loader = new UiResLoader();
        loader.Url = "a.png";
        loader.Url = "b.png";
        loader.Url = "a.png";
        f.StepUntil(() => loader.Url == "a.png", "a shown");
        Assert.Equal(2, ResManager.Instance.Loaded["a"].reference);

        loader.Dispose();

        Assert.False(ResManager.Instance.IsLoaded("a"));
        Assert.False(ResManager.Instance.IsLoaded("b"));
    }

    [Fact]
    public void AnAddressThatNamesNoItemIsIgnored()
    {
        using var f = WithBundles();
        var loader = new UiResLoader();
        loader.Url = "a.png";
        f.StepUntil(() => loader.Url == "a.png", "a shown");

        loader.Url = "ui://nowhere/nothing";
        loader.Url = "";

        Assert.Equal("", loader.Url ?? "");
    }
}
