using Tamber.Platform.Core;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;

namespace Tamber.Shell.Tests.Config;

public sealed class UrlDrawTests : IDisposable
{
    private readonly World _world = new();
    private readonly LogRecorder _log;

    public UrlDrawTests() => _log = new LogRecorder(_world);

    public void Dispose() => _world.Dispose();

    private static List<UrlEntry> List() => [new("zero/", 0), new("five/", 5), new("two/", 2)];

    /// <summary>The three callers of the draw, each with the draw fixed: what it answers and what it logged when nothing was drawn.</summary>
    private (string Url, string? Error) Call(string caller, int r)
    {
        var before = _log.Lines.Count;
        var url = caller switch
        {
            "getOrgUrl" => Downloader(r).getOrgUrl(),
            "DrawAny" => BaseDownloader.DrawAny(List(), _ => r, "强制更新资源下载服务器"),
            _ => Bundles(r).getDownloadUrl(),
        };
        return (url, _log.Lines.Skip(before).Select(l => l.Text).FirstOrDefault(t => t.Contains("随机地址 没有随机到", StringComparison.Ordinal)));
    }

    private static BaseDownloader Downloader(int r)
    {
        var d = new BaseDownloader { drawWeight = _ => r };
        d.SetUrlList(List());
        return d;
    }

    private static ABDownLoader Bundles(int r)
    {
        ABDownLoader.Singleton.SetDownLoadServers(List());
        ABDownLoader.Singleton.drawWeight = _ => r;
        return ABDownLoader.Singleton;
    }

    [Theory]
    [InlineData("getOrgUrl", 0, "zero/", null)]
    [InlineData("getOrgUrl", 5, "five/", null)]
    [InlineData("getOrgUrl", 6, "two/", null)]
    [InlineData("getOrgUrl", 8, "zero/", "随机地址 没有随机到 BaseDownloader 8 7")]
    [InlineData("DrawAny", 0, "zero/", null)]
    [InlineData("DrawAny", 5, "five/", null)]
    [InlineData("DrawAny", 6, "two/", null)]
    [InlineData("DrawAny", 8, "zero/", "随机地址 没有随机到 强制更新资源下载服务器 8 7")]
    [InlineData("ABDownLoader", 0, "zero/", null)]
    [InlineData("ABDownLoader", 5, "five/", null)]
    [InlineData("ABDownLoader", 6, "two/", null)]
    [InlineData("ABDownLoader", 8, "zero/", "随机地址 没有随机到 > ABDownloader8")]
    public void EveryCallerWalksTheRunningWeightsAndLogsItsOwnTextWhenNothingIsDrawn(string caller, int r, string url, string? error)
    {
        var (got, logged) = Call(caller, r);

        Assert.Equal(url, got);
        Assert.True(error == null ? logged == null : logged?.Contains(error, StringComparison.Ordinal) == true, logged ?? "nothing logged");
    }

    [Fact]
    public void TheUniformDrawNeverReachesTheTotalSoAZeroWeightAfterTheFirstIsNeverDrawn()
    {
        List<UrlEntry> list = [new("a", 3), new("never", 0), new("b", 4)];
        var chosen = Enumerable.Range(0, 2000).Select(_ => list[UrlDraw.Pick(list, UrlDraw.Uniform, null, out _, out _)].url).ToHashSet();

        Assert.Equal(["a", "b"], chosen.Order());
        Assert.Equal(0, UrlDraw.Uniform(0));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(UrlDraw.Uniform(7), 0, 6));
    }
}
