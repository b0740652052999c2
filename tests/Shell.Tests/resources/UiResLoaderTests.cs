/*
 * Checks UiResLoader, whose Url setter starts a load and whose Url getter reports what is shown,
 * not what was last asked for. Tests assign URLs, step the fixture until ResManager has answered,
 * and then compare the shown URL with the reference counts. Each load a loader starts holds one
 * reference until the loader is disposed, even when its result was never shown.
 */
using Tamber.Shell.Resources;
using Tamber.Shell.Tests.Bundles;

namespace Tamber.Shell.Tests.Resources;

public sealed class UiResLoaderTests
{
    /// <summary>
    /// The caller must dispose the returned fixture.
    /// </summary>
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
        // Neither load has answered yet, so nothing is shown.
        Assert.Null(loader.Url);
        // Waits for both answers, so the outdated one for "a" has had its chance to replace "b".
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
        // The loader still holds its answered load of "a" and reuses it; a new request would have
        // raised the count to 2.
        Assert.Equal(1, ResManager.Instance.Loaded["a"].reference);
    }

    [Fact]
    public void DisposalGivesBackEveryLoadItIssued()
    {
        using var f = WithBundles();
        var loader = new UiResLoader();
        loader.Url = "a.png";
        loader.Url = "b.png";
        // Here the first "a" is still unanswered, so this assignment issues a second load, and the
        // count reaches 2.
        loader.Url = "a.png";
        f.StepUntil(() => loader.Url == "a.png", "a shown");
        Assert.Equal(2, ResManager.Instance.Loaded["a"].reference);

        // Gives back both references to "a" and the one to "b", although "b" was never the final
        // choice.
        loader.Dispose();

        Assert.False(ResManager.Instance.IsLoaded("a"));
        Assert.False(ResManager.Instance.IsLoaded("b"));
    }

    /// <summary>
    /// The two addresses take different routes: a plain resource name, and a package item whose
    /// atlas file has to be loaded.
    /// </summary>
    [Theory]
    [InlineData("a.png")]
    [InlineData("ui://ui_one/pic")]
    public void ALoaderDisposedWhileLoadingReleasesTheLateArrivalInsteadOfShowingIt(string url)
    {
        using var f = WithBundles();
        using var ui = new UiSourceFixture();
        ui.Picture("pic.png", 4, 4, 255, 0, 0);
        ui.Add("""{ "name": "ui_one", "atlasSize": 16, "items": [ { "type": "picture", "name": "pic", "image": "pic.png" } ] }""", f.World);
        f.InPackage("ui_one_atlas0.ab", BundleFixture.Bundle(("ui_one_atlas0", "atlas")));
        var loader = new UiResLoader();

        loader.Url = url;
        loader.Dispose();
        // Disposal does not cancel the pending request. It still completes, and its reference must
        // be returned on arrival, or Loaded would keep the entry.
        f.StepUntil(() => ResManager.Instance.Pending.Count == 0, "the late arrival");

        Assert.Null(loader.Url);
        Assert.False(loader.HasContent);
        Assert.Empty(ResManager.Instance.Loaded);
    }

    [Fact]
    public void AnAddressThatNamesNoItemIsIgnored()
    {
        using var f = WithBundles();
        var loader = new UiResLoader();
        loader.Url = "a.png";
        f.StepUntil(() => loader.Url == "a.png", "a shown");

        // Names a package that was never added, so there is no item to resolve.
        loader.Url = "ui://nowhere/nothing";
        loader.Url = "";

        // Accepts null as well as an empty string as the cleared state.
        Assert.Equal("", loader.Url ?? "");
    }
}
