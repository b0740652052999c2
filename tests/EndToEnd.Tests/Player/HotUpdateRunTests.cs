using Tamber.TestSupport;

namespace Tamber.EndToEnd.Tests.Player;

public sealed class HotUpdateRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-hotupdate-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheHeadlessPlayerAsksTheVersionServerWithItsIdentityAndSaysWhereTheForcedUpdateStops()
    {
        using var server = new VersionServer(Path.Combine(_dir, "data"), _ => LoopbackResponse.Ok("""{"appVer":"1.0.0","forceResVer":"1.0.1","loginUrl":{"url":"http://login/"}}"""));

        var (code, output) = PlayerProcess.Run("--headless", "--frames", "240", "--sdk-type", "77", "--channel-id", "5", "--data", server.DataFolder);

        Assert.True(code == 0, output);
        var request = Assert.Single(server.Requests);
        Assert.StartsWith("/77/5/android/version.json?", request);
        Assert.Contains("funName:setGameLoadingFinishargs:", output);
        Assert.Contains("[launcher]:拉取版本配置 " + server.BaseUrl + "77/5/android/version.json", output);
        Assert.Contains("下载失败，请检查网络链接 null", output);
        Assert.DoesNotContain("hard disk space", output);
    }

    [Fact]
    public void AServerThatAnswersGarbageIsNamedInTheLogAndThePlayerStillEndsCleanly()
    {
        using var server = new VersionServer(Path.Combine(_dir, "data"), _ => new LoopbackResponse(200, new byte[300_000]));

        var (code, output) = PlayerProcess.Run("--headless", "--frames", "240", "--data", server.DataFolder);

        Assert.True(code == 0, output);
        Assert.Contains("版本配置无效 (invalid version configuration) " + server.BaseUrl + "999/1/android/version.json", output);
    }

    [Theory]
    [InlineData("--sdk-type", "a/b")]
    [InlineData("--channel-id", "")]
    public void IdentityOptionsThatWouldBendServerAddressesAreRefused(string option, string value)
    {
        var (code, output) = PlayerProcess.Run("--headless", "--frames", "1", option, value);

        Assert.NotEqual(0, code);
        Assert.Contains(option, output);
    }
}
