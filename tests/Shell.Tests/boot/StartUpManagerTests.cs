using System.Text.Json.Nodes;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.boot;

public sealed class StartUpManagerTests
{
    private sealed class FakeForceList(World world) : IForceUpdateList
    {
        public string? Version;
        public List<UrlEntry>? Urls;
        public string? LocalVersion;
        public Action? Callback;
        public float ResetAt = -1;
        public float CheckedAt = -1;

        public List<UrlEntry> DownloadUrlList { get; set; } = [];

        public void Reset(string? version)
        {
            Version = version;
            ResetAt = world.Time.Time;
        }

        public void SetUrlList(List<UrlEntry>? list) => Urls = list;

        public void CheckUpdate(string? localVersion, Action callback)
        {
            LocalVersion = localVersion;
            CheckedAt = world.Time.Time;
            Callback = callback;
            initWnd.Instance.ShowProgress(0.5f, 1, EProgressType.HotFix);
        }
    }

    private sealed class FakeBackList : IBackUpdateList
    {
        public readonly List<string> Calls = [];
        public Action? Callback;

        public List<UrlEntry> DownloadUrlList { get; set; } = [];

        public void Reset(string? version) => Calls.Add("reset " + version);

        public void SetUrlList(List<UrlEntry>? list) => Calls.Add("urls " + list?.Count);

        public void CheckUpdate(Action? callback, bool useCache)
        {
            Calls.Add("check " + useCache);
            Callback = callback;
        }

        public void BeginBackDownLoad() => Calls.Add("begin");
    }

    private const string Document = """
        {"appVer":"1.0.0","forceResVer":"1.0.5","backResVer":"1.0.7","loginUrl":[{"url":"http://login/","random":"1"}],
         "forceResUrl":[{"url":"http://lists/force","random":"1"}],"backResUrl":[{"url":"http://lists/back","random":"1"}],
         "forceDownloadUrl":[{"url":"http://files/{0}/{1}/{2}","random":"1"}],"backDownloadUrl":[{"url":"http://files/{0}/{1}/{2}","random":"1"}],
         "configUrl":[{"url":"http://next/{0}/{1}/{2}/version.json","random":"1"}]}
        """;

    /// <summary>A loading window fixture whose sequence uses the two fake lists.</summary>
    private sealed class Start : IDisposable
    {
        public readonly LoadingWindowFixture F;
        public readonly FakeForceList Force;
        public readonly FakeBackList Back = new();
        public readonly LogRecorder Log;
        public readonly List<string> Shown = [];

        public Start(Func<string, LoopbackResponse> server, WorldOptions? options = null, string? localConfig = null)
        {
            F = new LoadingWindowFixture(options, server: server, localConfig: localConfig);
            Log = new LogRecorder(F.World);
            Force = new FakeForceList(F.World);
            StartUpManager.Singleton.ForceList = Force;
            StartUpManager.Singleton.BackList = Back;
        }

        public initWnd Wnd => initWnd.Instance;

        public World World => F.World;

        public void StepUntil(Func<bool> done, string what) => Wait.Frames(World, () =>
        {
            var text = Wnd.ProgressText;
            if (text != null && (Shown.Count == 0 || Shown[^1] != text)) Shown.Add(text);
            return done();
        }, what);

        public JsonObject CachedConfig() => JsonText.ReadObjectFile(World.Folders.DataFolder + "/config/LocalConfig.json", out _)!;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void TheSequenceRunsFromTheSplashToTheScripts()
    {
        using var s = new Start(_ => LoopbackResponse.Ok(Document));
        s.F.Launch();

        s.StepUntil(() => s.Force.Callback != null, "the forced update");
        Assert.Equal(1, s.F.LoadingFinishedCalls);
        Assert.True(s.Force.CheckedAt - s.Wnd.sysInitTime >= 1f, "the system-start progress runs for a second");
        Assert.Equal(("1.0.5", "1.0.0"), (s.Force.Version, s.Force.LocalVersion));
        Assert.Equal([new UrlEntry("http://lists/force", 1)], s.Force.Urls);
        Assert.Equal([new UrlEntry("http://files/999/1.0.5/android", 1)], s.Force.DownloadUrlList);
        Assert.Equal(["reset 1.0.7", "urls 1"], s.Back.Calls);
        Assert.Equal([new UrlEntry("http://files/999/1.0.7/android", 1)], s.Back.DownloadUrlList);

        s.Force.Callback!();
        s.StepUntil(() => s.Log.Has(LogKind.Log, "[launcher]:启动JS引擎"), "the script start");

        Assert.Equal(["0%", "10%", "15%", "18%", "19%", "20%", "45%", "70%"], s.Shown);
        Assert.Equal(["reset 1.0.7", "urls 1", "check False"], s.Back.Calls);
        s.Back.Callback!();
        Assert.Equal("begin", s.Back.Calls[^1]);
        var login = """[{"url":"http://login/","random":"1"}]""";
        Assert.Equal(login, StartUpManager.Singleton.localJson);
        var lines = s.Log.Lines.Select(l => l.Text).ToList();
        var closing = lines.FindIndex(l => l.EndsWith(": " + login, StringComparison.Ordinal));
        Assert.True(closing >= 0 && lines[closing + 1].EndsWith("[launcher]:初始化服务器文件版本列表...", StringComparison.Ordinal), s.Log.All);
        Assert.False(s.Log.HasError("VersionConfig拉取失败！"));
        Assert.True(WWWLoader.Singleton.releaseCor);

        var saved = s.CachedConfig();
        Assert.Equal("1.0.5", JsonText.AsString(saved["forceResVer"]));
        Assert.Equal("http://next/{0}/{1}/{2}/version.json", JsonText.AsString(saved["configUrl"]![0]!["url"]));
        Assert.Equal([LoadingWindowFixture.ConfigPath], s.F.Server.Requests.Select(r => r.Split('?')[0]));
    }

    [Fact]
    public void WhenTheSystemStartIsLongPastTheForcedUpdateWaitsOnlyAMoment()
    {
        using var gate = new ManualResetEventSlim();
        using var s = new Start(_ =>
        {
            gate.Wait(Wait.Limit);
            return LoopbackResponse.Ok(Document);
        });
        s.F.Launch();
        s.StepUntil(() => s.F.Server.Requests.Count == 1, "the version request");
        s.World.Step(8, 0.25);

        gate.Set();
        s.StepUntil(() => s.Force.Callback != null, "the forced update");

        Assert.True(s.Force.ResetAt - s.Wnd.sysInitTime > 1.5f);
        Assert.InRange(s.Force.CheckedAt - s.Force.ResetAt, 0.01f, 0.05f);
    }

    [Fact]
    public void LowDiskShowsTheBoxAndNothingIsDownloadedUntilARetryFindsSpace()
    {
        using var s = new Start(_ => LoopbackResponse.Ok(Document));
        s.F.FreeDiskKilobytes = "51199";
        s.F.Launch();
        s.World.Step(30, 0.05);

        Assert.True(s.Wnd.BoxShown);
        Assert.Equal(StartUpManager.LowDiskText, s.Wnd.TipText);
        s.Wnd.ConfirmButton!.PerformClick();
        Assert.True(s.Wnd.BoxShown);
        s.World.Step(10, 0.05);
        Assert.Empty(s.F.Server.Requests);

        s.F.FreeDiskKilobytes = "51200";
        s.Wnd.ConfirmButton.PerformClick();
        Assert.False(s.Wnd.BoxShown);
        s.StepUntil(() => s.Force.Callback != null, "the forced update");
        Assert.Single(s.F.Server.Requests);
    }

    [Fact]
    public void CancellingTheLowDiskBoxEndsTheApplication()
    {
        using var s = new Start(_ => LoopbackResponse.Ok(Document));
        s.F.FreeDiskKilobytes = "";
        s.F.Launch();

        s.Wnd.CancelButton!.PerformClick();

        Assert.True(s.World.QuitRequested);
    }

    [Fact]
    public void ANewPackageWithNewerForcedResourcesClearsTheForcedFilesBeforeAskingTheServer()
    {
        var data = Directory.CreateTempSubdirectory("tamber-start-").FullName;
        try
        {
            Directory.CreateDirectory(data + "/config");
            Directory.CreateDirectory(data + "/abForce");
            File.WriteAllText(data + "/config/force.conf", "{}");
            File.WriteAllText(data + "/config/tmpLoaded.conf", "{}");
            File.WriteAllText(data + "/abForce/old.ab", "old");
            var leftAtRequest = new List<string>();
            using var s = new Start(_ =>
            {
                leftAtRequest.AddRange(Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => f.Contains("force") || f.Contains("tmpLoaded") || f.Contains("abForce")));
                return LoopbackResponse.Ok(Document);
            }, new WorldOptions { DataFolder = data });
            File.WriteAllText(data + "/config/LocalConfig.json", LoadingWindowFixture.LocalConfigFor(s.F.Server, forceResVer: "1.0.0"));
            File.WriteAllText(s.F.Bundles.PackageFolder + "/resources/LocalConfig.json", LoadingWindowFixture.LocalConfigFor(s.F.Server, forceResVer: "1.0.9"));
            s.F.Launch();

            s.StepUntil(() => s.Force.Callback != null, "the forced update");

            Assert.Empty(leftAtRequest);
            Assert.True(Directory.Exists(data + "/abForce"));
            Assert.Equal("1.0.9", s.Force.LocalVersion);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void ADocumentWithoutConfigUrlKeepsTheConfigurationAddresses()
    {
        using var s = new Start(_ => LoopbackResponse.Ok("""{"appVer":"1.0.0","forceResVer":"1.0.0"}"""));
        s.F.Launch();
        s.StepUntil(() => s.Force.Callback != null, "the forced update");

        var urls = s.CachedConfig()["configUrl"]!.AsArray();
        Assert.Equal(s.F.Server.BaseUrl + "{0}/{1}/{2}/version.json", JsonText.AsString(Assert.Single(urls)!["url"]));
    }

    [Fact]
    public void AnInvalidDocumentLetsTheSequenceGoOnAndSaysSoAtTheEnd()
    {
        using var s = new Start(_ => LoopbackResponse.Ok("<html>maintenance</html>"));
        s.F.Launch();
        s.StepUntil(() => s.Force.Callback != null, "the forced update");

        Assert.Null(s.Force.Version);
        Assert.Empty(s.Force.DownloadUrlList);
        s.Force.Callback!();
        s.StepUntil(() => s.Log.Has(LogKind.Log, "[launcher]:启动JS引擎"), "the script start");

        Assert.Null(StartUpManager.Singleton.localJson);
        Assert.True(s.Log.HasError("VersionConfig拉取失败！"));
        Assert.True(s.Log.HasError("版本配置无效 (invalid version configuration) " + s.F.Server.BaseUrl), s.Log.All);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhenEveryAddressFailsTheNetworkBoxEndsTheApplicationWithEitherButton(bool confirm)
    {
        using var s = new Start(_ => new LoopbackResponse(404, []));
        s.F.Launch();
        s.StepUntil(() => s.Wnd.BoxShown, "the network box");

        Assert.Equal(VersionConfig.NetworkErrorText, s.Wnd.TipText);
        Assert.Null(s.Force.Version);
        (confirm ? s.Wnd.ConfirmButton : s.Wnd.CancelButton)!.PerformClick();
        Assert.True(s.World.QuitRequested);
        Assert.True(s.Log.HasError(s.F.Server.BaseUrl + "999/1/android/version.json"), s.Log.All);
    }

    [Fact]
    public void WithoutTheUpdateListsTheSequenceGoesFromTheVersionConfigurationToTheScripts()
    {
        using var f = new LoadingWindowFixture(server: _ => LoopbackResponse.Ok(Document));
        var log = new LogRecorder(f.World);
        f.Launch();
        Wait.Frames(f.World, () => log.Has(LogKind.Log, "[launcher]:启动JS引擎"), "the script start");
        Assert.True(log.Has(LogKind.Warning, "the scripts start without them"), log.All);

        Assert.Equal("http://next/{0}/{1}/{2}/version.json", JsonText.AsString(JsonText.ReadObjectFile(f.World.Folders.DataFolder + "/config/LocalConfig.json", out _)!["configUrl"]![0]!["url"]));
    }
}
