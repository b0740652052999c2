/*
 * Checks the weighted choice of a download address by passing DrawAny a fixed draw in place of a
 * random one, including draws that no entry can satisfy.
 */
using Tamber.Platform.Core;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class DrawAnyTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0, "a")]
    [InlineData(10, "a")]
    [InlineData(11, "b")]
    [InlineData(100, "b")]
    [InlineData(101, "c")]
    public void TheFirstEntryWhoseRunningWeightReachesTheDrawIsChosen(int r, string expected)
    {
        // The running weights are 10, 100 and 110: a draw of 10 still reaches "a", 11 needs "b",
        // and 101 passes 100 and falls to "c".
        List<UrlEntry> list = [new("a", 10), new("b", 90), new("c", 10)];

        Assert.Equal(expected, BaseDownloader.DrawAny(list, _ => r, "test"));
    }

    [Fact]
    public void ADrawBeyondEveryWeightLogsAndAnswersTheFirstAddressAndAnEmptyListAnswersNothing()
    {
        var log = new LogRecorder(_world);

        // Both weights are 0, so the running weight stays 0 and never reaches the draw of 1.
        Assert.Equal("a", BaseDownloader.DrawAny([new("a", 0), new("b", 0)], _ => 1, "强制更新资源下载服务器"));
        Assert.Equal("", BaseDownloader.DrawAny([], _ => 0, "> InGameForceFileList"));

        Assert.True(log.HasError("随机地址 没有随机到 强制更新资源下载服务器 1 0"), log.All);
        Assert.True(log.HasError("随机地址 没有随机到 > InGameForceFileList 0 0"), log.All);
    }
}
