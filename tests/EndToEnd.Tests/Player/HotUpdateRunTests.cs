using Tamber.TestSupport;

namespace Tamber.EndToEnd.Tests.Player;

public sealed class HotUpdateRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-hotupdate-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheHeadlessPlayerAsksTheVersionServerWithItsIdentityAndSaysWhereTheForcedUpdateStops()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Ok("""{"appVer":"1.0.0","forceResVer":"1.0.1","loginUrl":{"url":"http://login/"}}"""));

        var (code, output) = PlayerProcess.Run("--headless", "--frames", "240", "--sdk-type", "77", "--channel-id", "5", "--data", Path.Combine(_dir, "data"), "--server", server.BaseUrl);

        Assert.True(code == 0, output);
        var request = Assert.Single(server.Requests);
        Assert.StartsWith("/version/77/5/android/version.json?", request);
        Assert.Contains("funName:setGameLoadingFinishargs:", output);
        Assert.Contains("[launcher]:拉取版本配置 " + server.BaseUrl + "version/77/5/android/version.json", output);
        Assert.Contains("下载失败，请检查网络链接 null", output);
        Assert.DoesNotContain("hard disk space", output);
    }

    [Fact]
    public void AServerThatAnswersGarbageIsNamedInTheLogAndThePlayerStillEndsCleanly()
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(200, new byte[300_000]));

        var (code, output) = PlayerProcess.Run("--headless", "--frames", "240", "--data", Path.Combine(_dir, "data"), "--server", server.BaseUrl);

        Assert.True(code == 0, output);
        Assert.Contains("版本配置无效 (invalid version configuration) " + server.BaseUrl + "version/999/1/android/version.json", output);
    }

    [Fact]
    public void WithoutOptionsTheDemoServesItsOwnUpdateAndOfflineItShowsTheNetworkBox()
    {
        var (code, output) = PlayerProcess.Run("--headless", "--frames", "240", "--data", Path.Combine(_dir, "data"));
        Assert.True(code == 0, output);
        Assert.Matches(@"update server: GET /version/999/1/android/version\.json\?\d+ 200", output);
        Assert.Contains("[launcher]: init of bootstrap.js runs", output);

        var (offlineCode, offline) = PlayerProcess.Run("--headless", "--frames", "120", "--data", Path.Combine(_dir, "data"), "--offline");
        Assert.True(offlineCode == 0, offline);
        Assert.DoesNotContain("update server:", offline);
        Assert.Contains("every version configuration address failed", offline);
    }

    [Theory]
    [InlineData("--server", "ftp://127.0.0.1/")]
    [InlineData("--sdk-type", "a/b")]
    [InlineData("--channel-id", "")]
    public void OptionsThatWouldBendServerAddressesAreRefused(string option, string value)
    {
        var (code, output) = PlayerProcess.Run("--headless", "--frames", "1", option, value);

        Assert.NotEqual(0, code);
        Assert.Contains(option, output);
    }
}
