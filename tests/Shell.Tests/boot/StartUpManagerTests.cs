/*
 * Follows the start-up sequence from the launch to the start of the scripts, against a loopback
 * server whose answers each test chooses. Start wraps a LoadingWindowFixture, records the log and
 * the progress texts, and serves the version configuration, a forced list with one file and an
 * empty background list. A test makes a Start, changes device or files if needed, calls F.Launch
 * and then steps until the log or window shows the point it waits for. The other tests hold the
 * answer back, spoil it, or begin with a full disk or old files.
 */
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Boot;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Boot;

public sealed class StartUpManagerTests
{
    /// <summary>
    /// BASE is replaced by the server's address when the document is served, while {0}, {1} and {2}
    /// are left for the client to fill. Both resource versions are above the 1.0.0 of the built-in
    /// LocalConfig, so the forced and the background update both have something to ask for.
    /// </summary>
    private const string Document = """
        {"appVer":"1.0.0","forceResVer":"1.0.5","backResVer":"1.0.7","loginUrl":[{"url":"http://login/","random":"1"}],
         "forceResUrl":[{"url":"BASE{0}/force/{1}/{2}/files.json","random":"1"}],"backResUrl":[{"url":"BASE{0}/back/{1}/{2}/files.json","random":"1"}],
         "forceDownloadUrl":[{"url":"BASEfiles/{0}/{1}/{2}/","random":"1"}],"backDownloadUrl":[{"url":"BASEbundles/{0}/{1}/{2}/","random":"1"}],
         "configUrl":[{"url":"http://next/{0}/{1}/{2}/version.json","random":"1"}]}
        """;

    /// <summary>
    /// The forceResUrl pattern filled with 999, the forced version 1.0.5 and android. It must
    /// follow any change of version in Document.
    /// </summary>
    private const string ForcedListPath = "/999/force/1.0.5/android/files.json";
    private const string BackListPath = "/999/back/1.0.7/android/files.json";

    /// <summary>A loading window whose server answers the version configuration, a forced list of one file and an empty background list.</summary>
    private sealed class Start : IDisposable
    {
        public readonly LoadingWindowFixture F;
        public readonly LogRecorder Log;
        public readonly List<string> Shown = [];
        /// <summary>
        /// Stays at -1 until the forced list is requested, so a missing request also fails the
        /// check for one second.
        /// </summary>
        public float ForcedListAskedAt = -1;

        /// <summary>
        /// A version handler replaces the answer to the configuration request only; if it returns
        /// null, Document is served. The other paths keep their fixed answers.
        /// </summary>
        public Start(Func<string, LoopbackResponse>? version = null, WorldOptions? options = null, string? localConfig = null)
        {
            F = new LoadingWindowFixture(options, localConfig: localConfig, server: target =>
            {
                // The query is cut off so that a path matches whatever parameters the client adds.
                switch (target.Split('?')[0])
                {
                    case LoadingWindowFixture.ConfigPath:
                        // F is still unassigned while its constructor builds the server. The
                        // handler reads it only when a request comes, which is after the launch.
                        return version?.Invoke(target) ?? LoopbackResponse.Ok(Document.Replace("BASE", F!.Server.BaseUrl, StringComparison.Ordinal));
                    case ForcedListPath:
                        ForcedListAskedAt = F!.World.Time.Time;
                        // The md5 and size describe the text "alpha" served below, five bytes
                        // long; the three must be changed together.
                        return LoopbackResponse.Ok($$"""{"files":[{"res":"a.ab","md5":"{{Md5Of("alpha")}}","size":5}],"showPopSize":100}""");
                    case "/files/999/1.0.5/android/a.ab":
                        return LoopbackResponse.Ok("alpha");
                    case BackListPath:
                        return LoopbackResponse.Ok("""{"files":[]}""");
                    default:
                        return new LoopbackResponse(404, []);
                }
            });
            // Has to be made before Launch, which keeps an already installed receiver supplied
            // next to the debug console.
            Log = new LogRecorder(F.World);
        }

        private static string Md5Of(string text) => Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

        public initWnd Wnd => initWnd.Instance;

        public World World => F.World;

        public List<string> Paths => [.. F.Server.Requests.Select(r => r.Split('?')[0])];

        public bool ScriptsStarted => Log.Has(LogKind.Log, "[launcher]:启动JS引擎");

        /// <summary>
        /// Notes the progress text on each check before testing the condition. Only a repeat of the
        /// last text is dropped, so one that comes back later is listed again.
        /// </summary>
        public void StepUntil(Func<bool> done, string what) => Wait.Frames(World, () =>
        {
            var text = Wnd.ProgressText;
            if (text != null && (Shown.Count == 0 || Shown[^1] != text)) Shown.Add(text);
            return done();
        }, what);

        /// <summary>
        /// Reads the copy saved in the data folder, not the one built into the package. The result
        /// is null-forgiven, so call it only once the sequence has saved the file.
        /// </summary>
        public JsonObject CachedConfig() => JsonText.ReadObjectFile(World.Folders.DataFolder + "/config/LocalConfig.json", out _)!;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void TheSequenceRunsFromTheSplashThroughTheForcedAndBackgroundUpdatesToTheScripts()
    {
        using var s = new Start();
        s.F.Launch();

        s.StepUntil(() => s.ScriptsStarted, "the script start");

        Assert.Equal(1, s.F.LoadingFinishedCalls);
        Assert.True(s.ForcedListAskedAt - s.Wnd.sysInitTime >= 1f, "the system-start progress runs for a second");
        Assert.Equal("alpha", File.ReadAllText(s.World.Folders.DataFolder + "/abForce/a.ab"));
        // Only the first three requests are compared, as the background update may already have
        // added its own.
        Assert.Equal([LoadingWindowFixture.ConfigPath, ForcedListPath, "/files/999/1.0.5/android/a.ab"], s.Paths.Take(3));
        Assert.Equal("0%", s.Shown[0]);
        // Filtering the recorded texts shows that each of the two values came up once and in
        // rising order.
        Assert.Equal(["20%", "70%"], s.Shown.Where(t => t is "20%" or "70%"));
        // The scripts do not wait for the background update, so its list may be asked for only
        // after they have started.
        s.StepUntil(() => s.Paths.Contains(BackListPath), "the background list");
        var login = """[{"url":"http://login/","random":"1"}]""";
        Assert.Equal(login, StartUpManager.Singleton.localJson);
        var lines = s.Log.Lines.Select(l => l.Text).ToList();
        var closing = lines.FindIndex(l => l.EndsWith(": " + login, StringComparison.Ordinal));
        // The log line with the login addresses must be followed directly by the one that starts
        // the file version lists. The test for closing >= 0 keeps a missing line from passing as
        // index 0.
        Assert.True(closing >= 0 && lines[closing + 1].EndsWith("[launcher]:初始化服务器文件版本列表...", StringComparison.Ordinal), s.Log.All);
        Assert.False(s.Log.HasError("VersionConfig拉取失败！"));

        var saved = s.CachedConfig();
        // The saved configuration now carries the server's forced version and its new
        // configuration address in place of the built-in ones.
        Assert.Equal("1.0.5", JsonText.AsString(saved["forceResVer"]));
        Assert.Equal("http://next/{0}/{1}/{2}/version.json", JsonText.AsString(saved["configUrl"]![0]!["url"]));
    }

    [Fact]
    public void WhenTheSystemStartIsLongPastTheForcedUpdateWaitsOnlyAMoment()
    {
        using var gate = new ManualResetEventSlim();
        // The handler needs the server's address, but s cannot be used inside its own initializer,
        // so the handler reaches it through this variable.
        Start? started = null;
        using var s = started = new Start(_ =>
        {
            // Holds the answer back until the test opens the gate; the time limit keeps a failed
            // test from blocking the server for good.
            gate.Wait(Wait.Limit);
            return LoopbackResponse.Ok(Document.Replace("BASE", started!.F.Server.BaseUrl, StringComparison.Ordinal));
        });
        s.F.Launch();
        s.StepUntil(() => s.F.Server.Requests.Count == 1, "the version request");
        // Eight frames of 0.25 s add 2 s of game time while the answer is held, well past the
        // second that the system-start progress takes.
        s.World.Step(8, 0.25);

        gate.Set();
        // The answer's way over the network takes no game time: frames of no length until the client has it.
        Wait.Frames(s.World, () => VersionConfig.Singleton.ForceResVersion != null, "the version configuration", frameSeconds: 0);
        var releasedAt = s.World.Time.Time;
        // Looks at the client's own table of loads instead of the server's requests, so that
        // network delay does not count in the measured game time.
        s.StepUntil(() => WWWLoader.Singleton.loadingMap.Keys.Any(url => url.Contains(ForcedListPath, StringComparison.Ordinal)), "the forced list asked for");

        Assert.True(releasedAt - s.Wnd.sysInitTime > 1.5f);
        // The wait must be short but not zero: at most 0.2 s, where a fresh start would wait out
        // the full second.
        Assert.InRange(s.World.Time.Time - releasedAt, 0.01f, 0.2f);
    }

    [Fact]
    public void LowDiskShowsTheBoxAndNothingIsDownloadedUntilARetryFindsSpace()
    {
        using var s = new Start();
        // One kilobyte below 51200, that is 50 x 1024 KB or 50 MB, which is accepted further down.
        s.F.FreeDiskKilobytes = "51199";
        s.F.Launch();
        // 1.5 s of frames would be enough for the version request to go out if the box did not
        // hold the sequence.
        s.World.Step(30, 0.05);

        Assert.True(s.Wnd.BoxShown);
        Assert.Equal(StartUpManager.LowDiskText, s.Wnd.TipText);
        s.Wnd.ConfirmButton!.PerformClick();
        // Confirming checks the disk again, and as it is still too full the box stays up.
        Assert.True(s.Wnd.BoxShown);
        s.World.Step(10, 0.05);
        Assert.Empty(s.F.Server.Requests);

        s.F.FreeDiskKilobytes = "51200";
        s.Wnd.ConfirmButton.PerformClick();
        Assert.False(s.Wnd.BoxShown);
        s.StepUntil(() => s.ScriptsStarted, "the script start");
        // The failed retry must not have queued a second sequence, which would show here as a
        // second configuration request.
        Assert.Single(s.Paths, p => p == LoadingWindowFixture.ConfigPath);
    }

    [Fact]
    public void CancellingTheLowDiskBoxEndsTheApplication()
    {
        using var s = new Start();
        s.F.FreeDiskKilobytes = "";
        s.F.Launch();

        // The box is already up when Launch returns, so the click needs no further frames.
        s.Wnd.CancelButton!.PerformClick();

        Assert.True(s.World.QuitRequested);
    }

    [Fact]
    public void ANewPackageWithNewerForcedResourcesClearsTheForcedFilesBeforeAskingTheServer()
    {
        // The folder is made here because the old files must be in place before the world starts
        // on it.
        var data = Directory.CreateTempSubdirectory("tamber-start-").FullName;
        try
        {
            Directory.CreateDirectory(data + "/config");
            Directory.CreateDirectory(data + "/abForce");
            File.WriteAllText(data + "/config/force.conf", "{}");
            File.WriteAllText(data + "/config/tmpLoaded.conf", "{}");
            File.WriteAllText(data + "/abForce/old.ab", "old");
            var leftAtRequest = new List<string>();
            Start? started = null;
            using var s = started = new Start(_ =>
            {
                // Runs at the moment the version request arrives, so an empty list proves that the
                // clearing came first. The comparison is case-sensitive: "force" matches
                // force.conf but not abForce, which therefore has its own test.
                leftAtRequest.AddRange(Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => f.Contains("force") || f.Contains("tmpLoaded") || f.Contains("abForce")));
                return LoopbackResponse.Ok(Document.Replace("BASE", started!.F.Server.BaseUrl, StringComparison.Ordinal));
            }, new WorldOptions { DataFolder = data });
            // The saved configuration says 1.0.0 and the package 1.0.9, which is what marks the
            // package as newer. Both files need the server's address, so they are written after
            // Start is made but before the launch reads them.
            File.WriteAllText(data + "/config/LocalConfig.json", LoadingWindowFixture.LocalConfigFor(s.F.Server, forceResVer: "1.0.0"));
            File.WriteAllText(s.F.Bundles.PackageFolder + "/resources/LocalConfig.json", LoadingWindowFixture.LocalConfigFor(s.F.Server, forceResVer: "1.0.9"));
            s.F.Launch();

            s.StepUntil(() => s.ScriptsStarted, "the script start");

            Assert.Empty(leftAtRequest);
            // The old files go, but the folder itself must be there for later downloads.
            Assert.True(Directory.Exists(data + "/abForce"));
            Assert.Equal("1.0.9", LocalConfig.Singleton.LocalForceResVersion);
            // The server offers 1.0.5, which is below the package's 1.0.9, so there is no forced
            // update to fetch.
            Assert.DoesNotContain(ForcedListPath, s.Paths);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void ADocumentWithoutConfigUrlKeepsTheConfigurationAddresses()
    {
        // The forced version equals the built-in one and no background version is given, so the
        // sequence goes straight on to the scripts.
        using var s = new Start(_ => LoopbackResponse.Ok("""{"appVer":"1.0.0","forceResVer":"1.0.0"}"""));
        s.F.Launch();
        s.StepUntil(() => s.ScriptsStarted, "the script start");

        var urls = s.CachedConfig()["configUrl"]!.AsArray();
        Assert.Equal(s.F.Server.BaseUrl + "{0}/{1}/{2}/version.json", JsonText.AsString(Assert.Single(urls)!["url"]));
    }

    [Fact]
    public void AnInvalidDocumentLetsTheSequenceGoOnAndSaysSoAtTheEnd()
    {
        using var s = new Start(_ => LoopbackResponse.Ok("<html>maintenance</html>"));
        s.F.Launch();
        s.StepUntil(() => s.ScriptsStarted, "the script start");

        // Without a readable document there are no versions or list addresses, so nothing is
        // requested after the configuration itself.
        Assert.Equal([LoadingWindowFixture.ConfigPath], s.Paths);

        Assert.Null(StartUpManager.Singleton.localJson);
        Assert.True(s.Log.HasError("VersionConfig拉取失败！"));
        Assert.True(s.Log.HasError("版本配置无效 (invalid version configuration) " + s.F.Server.BaseUrl), s.Log.All);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhenEveryAddressFailsTheNetworkBoxEndsTheApplicationWithEitherButton(bool confirm)
    {
        // The built-in LocalConfig names a single address, so one handler that answers 404 makes
        // all of them fail.
        using var s = new Start(_ => new LoopbackResponse(404, []));
        s.F.Launch();
        s.StepUntil(() => s.Wnd.BoxShown, "the network box");

        Assert.Equal(VersionConfig.NetworkErrorText, s.Wnd.TipText);
        (confirm ? s.Wnd.ConfirmButton : s.Wnd.CancelButton)!.PerformClick();
        Assert.True(s.World.QuitRequested);
        // The log must name the full address that failed, with its places filled in.
        Assert.True(s.Log.HasError(s.F.Server.BaseUrl + "999/1/android/version.json"), s.Log.All);
    }
}
