/*
 * Checks how LocalConfig merges the copy shipped in the package with the cached copy in the data
 * folder, and how it raises, resets and saves versions and addresses. A Device creates a World,
 * writes the wanted copies and the key switch, and only then is Init called, since Init reads
 * them. The tests compare the values in memory, the JSON document behind them, the cached file and
 * the error lines collected by the Device.
 */
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Config;

namespace Tamber.Shell.Tests.Config;

public sealed class LocalConfigTests
{
    /// <summary>A World with the two copies of the file in place and its error lines collected.</summary>
    private sealed class Device : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the World and its folders exist
        /// by the time paths are built below.
        /// </summary>
        public readonly World World = new();
        public readonly List<string> Errors = [];

        /// <summary>
        /// Null means that the copy does not exist, while an empty string creates an empty file,
        /// which is a different case for Init.
        /// </summary>
        public Device(string? builtIn, string? cached, string? keySwitch = null)
        {
            // Attached before Init can run, so that errors logged while loading are caught. Other
            // kinds of line are dropped.
            World.Log.Receiver = (text, _, kind) => { if (kind == LogKind.Error) Errors.Add(text); };
            if (builtIn != null)
            {
                var resources = Path.Combine(World.Folders.PackagePath, "resources");
                Directory.CreateDirectory(resources);
                File.WriteAllText(Path.Combine(resources, "LocalConfig.json"), builtIn);
            }
            if (cached != null)
            {
                Directory.CreateDirectory(PathUtil.GetConfigPath());
                File.WriteAllText(CachePath, cached);
            }
            // Stored before Init, which picks its key set from this setting.
            if (keySwitch != null) World.Settings.SetString(LocalConfig.confUrlKey, keySwitch);
        }

        public string CachePath => World.Folders.DataFolder + "/config/LocalConfig.json";

        /// <summary>
        /// The singleton is looked up at the call because it belongs to the current World; a second
        /// World yields another instance.
        /// </summary>
        public LocalConfig Init()
        {
            var config = LocalConfig.Singleton;
            config.Init();
            return config;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The key "other" stands for content LocalConfig does not use, so tests can see whether it
    /// survives a save. In this literal only double braces are filled in; single ones are JSON.
    /// </summary>
    private static string Doc(string app, string force = "1.0.0", string back = "1.0.0", string urls = "[]") =>
        $$"""{"appVer":"{{app}}","forceResVer":"{{force}}","backResVer":"{{back}}","configUrl":{{urls}},"other":"kept"}""";

    /// <summary>
    /// Version parts compare as numbers, so 1.10.0 is newer than 1.2.0 although it sorts earlier as
    /// text. On a tie the cached copy wins.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.2.0", "built-in")]
    [InlineData("1.2.0", "1.10.0", "cached")]
    [InlineData("1.2.0", "1.2.0", "cached")]
    public void Init_MergesTheCopiesByApplicationVersion(string builtInApp, string cachedApp, string winner)
    {
        using var device = new Device(Doc(builtInApp, back: "9.9.9"), Doc(cachedApp, back: "1.1.1"));
        var config = device.Init();

        Assert.Equal(winner == "built-in" ? builtInApp : cachedApp, config.AppVersion);
        Assert.Equal(config.AppVersion, config.LocalAppVersion);
        // The background version differs between the copies in all three cases, so it reveals the
        // winner even when the application versions are equal.
        Assert.Equal(winner == "built-in" ? "9.9.9" : "1.1.1", config.BackResVersion);
        Assert.Equal(device.CachePath, config.cachePath);
        Assert.False(config.NeedUnloadBuildInRes);
        Assert.Empty(device.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ForgettingTheForcedVersion_GoesBackToThePackagesAndIsSaved_BeforeOrAfterInit(bool initFirst)
    {
        using var device = new Device(Doc("1.0.0", force: "1.0.0"), Doc("1.0.0", force: "1.0.3"));
        if (initFirst) Assert.Equal("1.0.3", device.Init().LocalForceResVersion);

        // In the second case nothing has been loaded yet, and the call must still reset the
        // version. The Init that follows reads the files again, which proves that the reset was
        // saved.
        LocalConfig.Singleton.ForgetForcedVersion();
        var config = device.Init();

        Assert.Equal("1.0.0", config.ForceResVersion);
        Assert.Equal("1.0.0", config.LocalForceResVersion);
        Assert.Equal("1.0.0", JsonText.AsString(JsonText.ReadObjectFile(device.CachePath, out _)!["forceResVer"]));
        // The save must carry over keys that LocalConfig does not manage.
        Assert.Equal("kept", JsonText.AsString(JsonText.ReadObjectFile(device.CachePath, out _)!["other"]));
    }

    [Fact]
    public void Init_ReadsAddressesFromNumbersAndNumericStrings()
    {
        // The text "3" and the number 7 are both read, the unreadable "x" becomes 0, and an entry
        // that is not an object is dropped. The {0} in the address is kept as it stands.
        var urls = """[{"url":"http://a/{0}","random":"3"},{"url":"http://b/","random":7},{"url":"http://c/","random":"x"},"junk"]""";
        using var device = new Device(Doc("1.0.0", urls: urls), null);
        var config = device.Init();

        Assert.Equal([new UrlEntry("http://a/{0}", 3), new UrlEntry("http://b/", 7), new UrlEntry("http://c/", 0)], config.ConfigUrlList);
    }

    [Fact]
    public void Init_NewerBuiltInForcedVersion_RaisesAndAsksToUnload()
    {
        // The application versions tie, so the cached document is used, but its forced version
        // 1.0.5 is behind the package's 1.0.9 and is raised to it.
        using var device = new Device(Doc("1.0.0", force: "1.0.9"), Doc("1.0.0", force: "1.0.5"));
        var config = device.Init();

        Assert.True(config.NeedUnloadBuildInRes);
        Assert.Equal("1.0.9", config.ForceResVersion);
        Assert.Equal("1.0.9", config.LocalForceResVersion);
    }

    [Fact]
    public void Init_OlderBuiltInForcedVersion_KeepsTheDownloadedOnes()
    {
        // The reverse case: downloaded resources at 1.0.9 are ahead of the package's 1.0.5, so
        // they stay in use.
        using var device = new Device(Doc("1.0.0", force: "1.0.5"), Doc("1.0.0", force: "1.0.9"));
        var config = device.Init();

        Assert.False(config.NeedUnloadBuildInRes);
        Assert.Equal("1.0.9", config.ForceResVersion);
    }

    /// <summary>
    /// Key names must match exactly, and their case is uneven: "back" is lower case after the
    /// prefix, while "AppVer" and "ForceResVer" are capitalised.
    /// </summary>
    private const string WithKeySets = """
        {"appVer":"1.0.0","forceResVer":"1.0.0","backResVer":"1.0.0","configUrl":[{"url":"normal","random":1}],
         "fakeAppVer":"2.0.0","fakeForceResVer":"2.0.1","fakebackResVer":"2.0.2","fakeConfigUrl":[{"url":"fake1","random":1}],
         "fake2AppVer":"3.0.0","fake2ForceResVer":"3.0.1","fake2backResVer":"3.0.2","fake2ConfigUrl":[{"url":"fake2","random":1}],
         "fake3AppVer":"4.0.0","fake3ForceResVer":"4.0.1","fake3backResVer":"4.0.2","fake3ConfigUrl":[{"url":"fake3","random":1}]}
        """;

    /// <summary>
    /// No switch and the unknown value "4" both select the unprefixed keys.
    /// </summary>
    [Theory]
    [InlineData(null, "1.0.0", "1.0.0", "1.0.0", "normal")]
    [InlineData("4", "1.0.0", "1.0.0", "1.0.0", "normal")]
    [InlineData("1", "2.0.0", "2.0.1", "2.0.2", "fake1")]
    [InlineData("2", "3.0.0", "3.0.1", "3.0.2", "fake2")]
    [InlineData("3", "4.0.0", "4.0.1", "4.0.2", "fake3")]
    public void Init_TheSwitchSelectsTheKeySet(string? keySwitch, string app, string force, string back, string url)
    {
        using var device = new Device(WithKeySets, null, keySwitch);
        var config = device.Init();

        Assert.Equal((app, force, back), (config.AppVersion, config.ForceResVersion, config.BackResVersion));
        Assert.Equal(url, Assert.Single(config.ConfigUrlList).url);
        // Only switch 1 logs this line, which says that you have discovered an astonishing secret.
        Assert.Equal(keySwitch == "1", device.Errors.Any(e => e.EndsWith("你发现了一个惊天大秘密", StringComparison.Ordinal)));
    }

    [Fact]
    public void Init_AlternativeSetComparesItsOwnForcedVersionKey()
    {
        // The two pairs disagree on purpose: the fake key goes from 1.0.0 to 2.0.0 in the package,
        // while the plain key is older there, 0.0.1 against 0.0.9. Comparing the plain key would
        // report nothing to unload.
        var builtIn = """{"appVer":"1.0.0","fakeAppVer":"1.0.0","fakeForceResVer":"2.0.0","forceResVer":"0.0.1"}""";
        var cached = """{"appVer":"1.0.0","fakeAppVer":"1.0.0","fakeForceResVer":"1.0.0","forceResVer":"0.0.9"}""";
        using var device = new Device(builtIn, cached, "1");
        var config = device.Init();

        Assert.True(config.NeedUnloadBuildInRes);
        Assert.Equal("2.0.0", config.ForceResVersion);
    }

    [Fact]
    public void Init_WithoutAnyUsableCopy_FallsBackToZeroAndLogs()
    {
        // The cached copy parses but has no application version, which makes it unusable.
        using var device = new Device(null, """{"forceResVer":"1.0.0"}""");
        var config = device.Init();

        Assert.Equal(("0.0.0", "0.0.0", "0.0.0"), (config.AppVersion, config.ForceResVersion, config.BackResVersion));
        Assert.Equal(("0.0.0", "0.0.0"), (config.LocalAppVersion, config.LocalForceResVersion));
        Assert.Empty(config.ConfigUrlList);
        Assert.Null(config.json);
        // This message says that reading the local version number failed.
        Assert.Contains(device.Errors, e => e.EndsWith("读取本地版本号失败", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are a missing closing brace, one brace too many and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"appVer\":\"1.0.0\"")]
    [InlineData("{\"appVer\":\"1.0.0\"}}")]
    [InlineData("")]
    public void Init_CachedCopyThatFailsToParse_CountsAsAbsentAndIsNamed(string broken)
    {
        using var device = new Device(Doc("1.0.3"), broken);
        var config = device.Init();

        Assert.Equal("1.0.3", config.AppVersion);
        // The path in the message tells which of the two copies is broken.
        Assert.Contains(device.Errors, e => e.Contains(device.CachePath, StringComparison.Ordinal));
    }

    [Fact]
    public void Init_BuiltInCopySavedWithAByteOrderMark_IsRead()
    {
        // The file starts with a byte order mark, which a JSON parser would reject unless it is
        // removed first.
        using var device = new Device("\uFEFF" + Doc("1.0.3", urls: """[{"url":"http://a/","random":1}]"""), null);
        var config = device.Init();

        Assert.Equal("1.0.3", config.AppVersion);
        Assert.Equal("http://a/", Assert.Single(config.ConfigUrlList).url);
        Assert.Empty(device.Errors);
    }

    [Fact]
    public void Init_CachedCopyWhoseRootIsNoObject_CountsAsAbsent()
    {
        // This is valid JSON, but an array has no keys to read, so the built-in copy is used
        // alone.
        using var device = new Device(Doc("1.0.3"), "[1,2]");
        Assert.Equal("1.0.3", device.Init().AppVersion);
        Assert.False(device.Init().NeedUnloadBuildInRes);
    }

    [Fact]
    public void Versions_AreOnlyRaised()
    {
        using var device = new Device(Doc("1.2.0", force: "1.0.5"), null);
        var config = device.Init();

        // A lower version is ignored and an equal one changes nothing. Later 1.10.0 is accepted
        // over 1.2.0, because the parts compare as numbers.
        config.AppVersion = "1.1.9";
        config.ForceResVersion = "1.0.5";
        Assert.Equal(("1.2.0", "1.0.5"), (config.AppVersion, config.ForceResVersion));
        config.AppVersion = "1.10.0";
        config.ForceResVersion = "1.0.6";
        Assert.Equal(("1.10.0", "1.0.6"), (config.AppVersion, config.ForceResVersion));
    }

    [Fact]
    public void SetUrlList_EmptyListRewritesTheDocumentFromTheHeldAddresses()
    {
        using var device = new Device(Doc("1.0.0", urls: """[{"url":"http://a/","random":2}]"""), null);
        var config = device.Init();
        var held = config.ConfigUrlList;

        // An empty list does not clear the addresses. The held list stays, and the document is
        // rebuilt from it, which turns the number 2 into the text "2".
        config.SetUrlList([]);

        Assert.Same(held, config.ConfigUrlList);
        var array = Assert.IsType<JsonArray>(config.json!["configUrl"]);
        Assert.Equal("""[{"url":"http://a/","random":"2"}]""", JsonText.Write(array));
    }

    [Fact]
    public void SetUrlList_SharesTheGivenListAndWritesTheActiveSet()
    {
        using var device = new Device(WithKeySets, null, "2");
        var config = device.Init();
        List<UrlEntry> list = [new("http://x/", 5), new("http://y/", 0)];

        config.SetUrlList(list);

        // The list is kept by reference, so later changes by the caller would show in
        // ConfigUrlList.
        Assert.Same(list, config.ConfigUrlList);
        Assert.Equal("""[{"url":"http://x/","random":"5"},{"url":"http://y/","random":"0"}]""", JsonText.Write(config.json!["fake2ConfigUrl"]));
        // The plain set keeps its address although fake2 is active, but its number has become text
        // too, so this set was rewritten as well.
        Assert.Equal("""[{"url":"normal","random":"1"}]""", JsonText.Write(config.json!["configUrl"]));
    }

    [Fact]
    public void SaveToLocal_WritesTheActiveVersionsAsStringsAndKeepsOtherKeys()
    {
        using var device = new Device(Doc("1.0.0", urls: """[{"url":"http://a/","random":2}]"""), null);
        var config = device.Init();
        config.AppVersion = "1.0.1";
        config.ForceResVersion = "1.0.7";

        config.SaveToLocal();

        // The text is compared exactly: keys keep their order, values are replaced in place, and
        // random is written as a string.
        Assert.Equal(
            """{"appVer":"1.0.1","forceResVer":"1.0.7","backResVer":"1.0.0","configUrl":[{"url":"http://a/","random":"2"}],"other":"kept"}""",
            File.ReadAllText(device.CachePath));
        // No temporary file may remain beside the saved one.
        Assert.Empty(Directory.GetFiles(PathUtil.GetConfigPath(), "*.tmp"));
    }

    [Fact]
    public void SaveToLocal_ThenInitAgain_KeepsTheRaisedVersions()
    {
        using var device = new Device(Doc("1.0.0"), null);
        var config = device.Init();
        config.ForceResVersion = "1.0.7";
        config.SaveToLocal();

        // A second World over the same folders acts as a restart, so only what was saved can reach
        // the new instance.
        using var restarted = new World(new WorldOptions { DataFolder = device.World.Folders.DataFolder, PackagePath = device.World.Folders.PackagePath });
        var again = LocalConfig.Singleton;
        again.Init();

        Assert.NotSame(config, again);
        Assert.Equal("1.0.7", again.ForceResVersion);
        // The saved 1.0.7 is ahead of the package's 1.0.0, so nothing needs unloading.
        Assert.False(again.NeedUnloadBuildInRes);
    }

    [Fact]
    public void SaveToLocal_WriteFailureIsLoggedAndAbsorbed()
    {
        using var device = new Device(Doc("1.0.0"), null);
        var config = device.Init();
        // A directory occupying the file's path makes the write fail. SaveToLocal must log that
        // and return without throwing.
        Directory.CreateDirectory(device.CachePath);

        config.SaveToLocal();

        Assert.Contains(device.Errors, e => e.Contains("写入磁盘出错 LocalConfig", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveToLocal_ADocumentHoldingAnUnpairedSurrogateIsLoggedAndLeavesTheFile()
    {
        // The raw literal holds the escape as text, so the JSON parses, but a lone surrogate
        // cannot be written out again. The failure must come before the existing file is touched,
        // as the last assertion checks.
        const string cached = """{"appVer":"1.0.0","note":"\ud800"}""";
        using var device = new Device(null, cached);
        var config = device.Init();
        config.AppVersion = "1.0.1";

        config.SaveToLocal();

        Assert.Contains(device.Errors, e => e.Contains("写入磁盘出错 LocalConfig", StringComparison.Ordinal));
        Assert.Equal(cached, File.ReadAllText(device.CachePath));
    }

    [Fact]
    public void ChangeConfUrl_StoresAndSavesTheSwitch()
    {
        using var device = new Device(null, null);
        // Works without Init and with neither copy present.
        LocalConfig.Singleton.changeConfUrl("2");

        Assert.Equal("2", device.World.Settings.GetString(LocalConfig.confUrlKey));
        // Reading the settings file shows that the switch was written to disk and not just held in
        // memory.
        Assert.Contains("LC_URL_ADREE_Key", File.ReadAllText(device.World.Settings.FilePath));
    }
}
