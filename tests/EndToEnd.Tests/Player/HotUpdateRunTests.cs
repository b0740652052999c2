/*
 * Runs the built player as a separate process through PlayerProcess.Run and judges its update
 * behaviour by exit code and combined output. Two tests put a loopback server from
 * PlayerProcess.SignedServer in front of it, one lets the demo serve its own update, and a theory
 * passes options that must be refused. Data folders lie under _dir. The demo test reuses one of
 * them for five runs, each starting from what the earlier ones installed, so their order matters.
 */
using Tamber.TestSupport;

namespace Tamber.EndToEnd.Tests.Player;

public sealed class HotUpdateRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees content that another one
    /// installed.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-hotupdate-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheHeadlessPlayerAsksTheVersionServerWithItsIdentityAndSaysWhereTheForcedUpdateStops()
    {
        // The lambda ignores the path, so a request for any document gets this configuration;
        // SignedServer answers a signature request by signing the same body.
        using var server = PlayerProcess.SignedServer(_ => LoopbackResponse.Ok("""
            {"appVer":"1.0.0","forceResVer":"1.0.1","loginUrl":{"url":"http://login/"},"sequence":1,"expires":"2999-01-01T00:00:00Z",
             "forceResList":{"sha256":"E3B0C44298FC1C149AFBF4C8996FB92427AE41E4649B934CA495991B7852B855","size":0}}
            """));

        var (code, output) = PlayerProcess.Run("--headless", "--frames", "240", "--sdk-type", "77", "--channel-id", "5", "--data", Path.Combine(_dir, "data"), "--server", server.BaseUrl);

        Assert.True(code == 0, output);
        // Exactly two requests: a retry, or a request for a forced file, would raise the count and
        // fail here.
        Assert.Equal(2, server.Requests.Count);
        // The sdk type comes before the channel id in the path, so 77 and 5 also prove that the
        // two options are not swapped. The query after the question mark is left unchecked.
        Assert.StartsWith("/version/77/5/android/version.json?", server.Requests.First());
        Assert.Contains("funName:setGameLoadingFinishargs:", output);
        Assert.Contains("[launcher]:拉取版本配置 " + server.BaseUrl + "version/77/5/android/version.json", output);
        Assert.Contains("下载失败，请检查网络链接 null", output);
        Assert.DoesNotContain("hard disk space", output);
    }

    [Fact]
    public void AServerThatAnswersGarbageIsNamedInTheLogAndThePlayerStillEndsCleanly()
    {
        // SignedServer signs whatever is answered with status 200, so these 300,000 zero bytes get
        // a genuine signature and only the content is at fault.
        using var server = PlayerProcess.SignedServer(_ => new LoopbackResponse(200, new byte[300_000]));

        var (code, output) = PlayerProcess.Run("--headless", "--frames", "240", "--data", Path.Combine(_dir, "data"), "--server", server.BaseUrl);

        Assert.True(code == 0, output);
        // Without --sdk-type and --channel-id the address falls back to 999 and 1, which is why
        // the path differs from the test above.
        Assert.Contains("版本配置无效 (invalid version configuration) " + server.BaseUrl + "version/999/1/android/version.json", output);
    }

    [Fact]
    public void WithoutOptionsTheDemoServesItsOwnSignedUpdateOnceAndANewContentVersionArrivesOnTheNextStart()
    {
        var data = Path.Combine(_dir, "data");
        // Without --confirm-downloads nobody answers the download question, so the run uses up its
        // 120 frames there: nothing is downloaded and the scripts do not start, yet the exit code
        // is 0.
        var (askedCode, asked) = PlayerProcess.Run("--headless", "--frames", "120", "--data", data);
        Assert.True(askedCode == 0, asked);
        Assert.Matches(@"update server: GET /version/999/1/android/version\.json\.sig\?\d+ 200", asked);
        Assert.Contains("[launcher]: download question: New game content is ready (", asked);
        Assert.DoesNotContain("[launcher]: forced file", asked);
        Assert.DoesNotContain("[launcher]: init of bootstrap.js runs", asked);

        // The same folder with the question answered: this run installs 1.0.1, which the later
        // runs build on.
        var (firstCode, first) = PlayerProcess.Run("--headless", "--frames", "240", "--data", data, "--confirm-downloads");
        Assert.True(firstCode == 0, first);
        Assert.Contains("[launcher]: forced file splash.ab downloaded, MD5 ", first);
        Assert.Contains("[launcher]: forced file bundleconfig.cb downloaded, MD5 ", first);
        Assert.Contains("[launcher]:初始化服务器文件版本列表...", first);
        Assert.Contains("[demo] update content 1.0.1: ", first);

        // The flag is left out again. Reaching the 1.0.1 content without a single GET under
        // /force/ shows that the installed files are recognised from disk.
        var (againCode, again) = PlayerProcess.Run("--headless", "--frames", "240", "--data", data);
        Assert.True(againCode == 0, again);
        Assert.DoesNotContain("[launcher]: forced file", again);
        Assert.DoesNotContain("GET /force/", again);
        Assert.Contains("[demo] update content 1.0.1: ", again);

        // Only the configuration set changed: below the question's size, it downloads unasked.
        var (newerCode, newer) = PlayerProcess.Run("--headless", "--frames", "240", "--data", data, "--demo-version", "1.0.2");
        Assert.True(newerCode == 0, newer);
        Assert.Contains("[launcher]: forced file bundleconfig.cb downloaded", newer);
        Assert.DoesNotContain("[launcher]: forced file splash.ab", newer);
        Assert.Contains("[demo] update content 1.0.2: ", newer);

        // With --offline no update server starts, so no version address can answer; the run must
        // report that and still exit with 0.
        var (offlineCode, offline) = PlayerProcess.Run("--headless", "--frames", "120", "--data", data, "--offline");
        Assert.True(offlineCode == 0, offline);
        Assert.DoesNotContain("update server:", offline);
        Assert.Contains("every version configuration address failed", offline);
    }

    /// <summary>
    /// Each value is paired with the option that must refuse it. With --sdk-type a/b, for example,
    /// /version/77/5/ would become /version/a/b/5/, one segment too many.
    /// </summary>
    [Theory]
    [InlineData("--server", "ftp://127.0.0.1/")]
    [InlineData("--sdk-type", "a/b")]
    [InlineData("--channel-id", "")]
    [InlineData("--demo-version", "1.0.x")]
    public void OptionsThatWouldBendServerAddressesAreRefused(string option, string value)
    {
        var (code, output) = PlayerProcess.Run("--headless", "--frames", "1", option, value);

        Assert.NotEqual(0, code);
        Assert.Contains(option, output);
    }
}
