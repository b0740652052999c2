using Tamber.Platform.Core;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class BaseDownloaderTests
{
    private static BaseDownloader With(params (string Url, int Weight)[] entries)
    {
        var d = new BaseDownloader();
        d.SetUrlList(entries.Select(e => new UrlEntry(e.Url, e.Weight)).ToList());
        return d;
    }

    /// <summary>
    /// The first draw of 50 passes a (10) and lands on b. The second draw is given a total of 20,
    /// the weights of a and c only: 10 still reaches a, while 11 and 19 go past it to c.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(10, "a")]
    [InlineData(11, "c")]
    [InlineData(19, "c")]
    public void TriedAddressesKeepTheirWeightInTheWalkButAreNeverChosenAgain(int r, string chosen)
    {
        using var world = new World();
        var d = With(("a", 10), ("b", 90), ("c", 10));
        var totals = new List<int>();
        d.drawWeight = _ => 50;
        Assert.Equal("b", d.getOrgUrl());

        d.drawWeight = total => { totals.Add(total); return r; };
        Assert.Equal(chosen, d.getOrgUrl());
        Assert.Equal([20], totals);
    }

    [Fact]
    public void ZeroWeightsAreTakenInListOrderAndExhaustionFallsBackToTheFirstWithAnError()
    {
        using var world = new World();
        var log = new LogRecorder(world);
        var d = With(("a", 0), ("b", 0), ("c", 0));

        // With a total of 0 the draw is 0, which the first untried entry already reaches, so three
        // calls walk the list in order.
        Assert.Equal(["a", "b", "c"], [d.getOrgUrl(), d.getOrgUrl(), d.getOrgUrl()]);
        Assert.True(d.AllUrlTried());
        Assert.Equal("a", d.getOrgUrl());
        Assert.True(log.HasError("随机地址 没有随机到 BaseDownloader 0 0"), log.All);

        var empty = new BaseDownloader();
        Assert.Equal("", empty.getOrgUrl());
        Assert.True(empty.AllUrlTried());
    }

    /// <summary>
    /// Two arguments are filled in, 999 and 1, so {2} is out of range and is refused like broken
    /// braces; doubled braces come out as single ones.
    /// </summary>
    [Theory]
    [InlineData("http://h/v/{0}/{1}", "http://h/v/999/1")]
    [InlineData("http://h/{{x}}/{1}", "http://h/{x}/1")]
    [InlineData("http://h/{0}/{2}", "")]
    [InlineData("http://h/{0", "")]
    [InlineData("http://h/0}", "")]
    [InlineData("http://h/{a}", "")]
    public void TheTemplateGetsSdkTypeAndChannelAndABadOneIsRefused(string template, string url)
    {
        using var world = new World();
        var log = new LogRecorder(world);

        Assert.Equal(url, With((template, 1)).getDownloadUrl());
        Assert.Equal(url == "", log.HasError("地址模板无效 " + template));
    }

    [Fact]
    public void TheListIsSharedWithItsGiverAndAnEmptyOneKeepsTheCurrent()
    {
        using var world = new World();
        var given = new List<UrlEntry> { new("a", 1) };
        var d = new BaseDownloader();
        d.SetUrlList(given);
        d.SetUrlList([]);
        d.SetUrlList(null);
        Assert.Same(given, d.Urls);

        // Reset empties the very list object the caller handed over.
        d.Reset("2.0");
        Assert.Empty(given);
    }

    [Fact]
    public void AFailingPassTriesEveryAddressOnceAndThenStops()
    {
        using var world = new World();
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(404, []));
        var d = With((server.BaseUrl + "a/{0}", 1), (server.BaseUrl + "b/{1}", 1), (server.BaseUrl + "c", 1));

        d.CheckUpdate(null, useCache: false);
        Wait.Frames(world, () => d.Loaded, "the end of the pass");
        // Extra frames after the pass give an unwanted fourth request time to show up.
        world.Step(5, 0.1);

        Assert.Equal(["/a/999?0", "/b/1?0", "/c?0"], server.Requests.Order());
    }
}
