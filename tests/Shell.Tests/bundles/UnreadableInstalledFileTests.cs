/*
 * Places a readable bundle in the package and an unreadable one in an installed folder, loads it
 * through ABLoader, and checks both the content returned and the bookkeeping. Forced copies are
 * tracked by a file list and by the forced version in LocalConfig, background copies by versions
 * in a binary local.conf. The fixture must exist before paths are used, and the files must be
 * written before LoadA runs.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Content.Archives;
using Tamber.Formats.Json;
using Tamber.Platform.Archives;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;

namespace Tamber.Shell.Tests.Bundles;

/// <summary>An installed copy that no longer decodes (a new package key, a damaged file) is set aside, forgotten and read from the package.</summary>
public sealed class UnreadableInstalledFileTests
{
    /// <summary>
    /// Its forced version is the one that LocalConfig must fall back to.
    /// </summary>
    private const string BuiltInConfig = """{"appVer":"1.0.0","forceResVer":"1.0.0","backResVer":"1.0.0"}""";

    /// <summary>An installed copy that does not decode: packed for another key, or with its key block damaged.</summary>
    private static byte[] Unreadable(string damage)
    {
        if (damage == "other key")
        {
            // The archive is well formed, but its key block is wrapped with another key pair, so
            // unwrapping is what fails.
            var writer = new AssetArchiveWriter();
            writer.Add("a", AssetKinds.TextData, Encoding.UTF8.GetBytes("installed"));
            return Keys.Payload(writer.ToBytes(), pair: Keys.Other);
        }
        var bytes = BundleFixture.Bundle(("a", "installed"));
        // Only the first 16 bytes of the 128-byte key block are wiped; the body stays intact.
        Array.Clear(bytes, 0, 16);
        return bytes;
    }

    /// <summary>
    /// Null is also what a failed load delivers, so a separate flag tells an answer from no answer
    /// yet.
    /// </summary>
    private static AssetArchive? LoadA(BundleFixture f)
    {
        AssetArchive? got = null;
        var answered = false;
        ABLoader.Singleton.LoadAssetBundleAsync("a", (_, b) => { got = b; answered = true; });
        f.StepUntil(() => answered, "the bundle a");
        return got;
    }

    /// <summary>
    /// Both copies carry the same application version, so the cached one is used. Init comes last
    /// because it reads the two files.
    /// </summary>
    private static void Config(BundleFixture f, string cachedForcedVersion)
    {
        File.WriteAllText(Path.Combine(f.PackageFolder, "resources", "LocalConfig.json"), BuiltInConfig);
        Directory.CreateDirectory(PathUtil.GetConfigPath());
        File.WriteAllText(PathUtil.GetConfigPath() + "LocalConfig.json", $$"""{"appVer":"1.0.0","forceResVer":"{{cachedForcedVersion}}","backResVer":"1.0.0"}""");
        LocalConfig.Singleton.Init();
    }

    /// <summary>
    /// The file list may name the bundle with or without its extension, and either spelling must be
    /// found and removed.
    /// </summary>
    [Theory]
    [InlineData("other key", "a.ab")]
    [InlineData("damaged", "a")]
    public void AForcedCopyIsSetAsideForgottenAndThePackageCopyRead(string damage, string listedAs)
    {
        using var f = new BundleFixture();
        f.InPackage("a.ab", BundleFixture.Bundle(("a", "package")));
        var installed = f.InForced("a.ab", Unreadable(damage));
        Config(f, "1.0.1");
        File.WriteAllText(PathUtil.ForceFileListOutPath, $$$"""{"{{{listedAs}}}":{"md5":"AA"},"b.ab":{"md5":"BB"}}""");

        Assert.Equal("package", BundleFixture.TextOf(LoadA(f)!));

        Assert.False(File.Exists(installed));
        Assert.True(File.Exists(installed + ".bad"));
        var record = JsonText.ReadObjectFile(PathUtil.ForceFileListOutPath, out _)!;
        // Only the unreadable bundle's entry is dropped; b.ab stays listed.
        Assert.Equal(["b.ab"], record.Select(p => p.Key));
        Assert.False(ABManager.Singleton.forceInfo.ContainsKey(listedAs));
        // The forced version goes back to the package's, so the next start fetches the forced list again.
        Assert.Equal("1.0.0", LocalConfig.Singleton.LocalForceResVersion);
        // The reset is checked on disk as well, since a value held only in memory would be lost at
        // the next start.
        Assert.Equal("1.0.0", JsonText.AsString(JsonText.ReadObjectFile(LocalConfig.Singleton.cachePath, out _)!["forceResVer"]));
        Assert.Contains(f.Warnings, w => w.Contains(installed + " cannot be decoded") && w.Contains("a.ab is read instead"));
    }

    [Fact]
    public void ABackgroundCopyLeavesTheLocalVersions()
    {
        using var f = new BundleFixture();
        f.InPackage("a.ab", BundleFixture.Bundle(("a", "package")));
        var installed = f.InBackground("a.ab", Unreadable("other key"));
        var localConf = PathUtil.GetConfigPath() + ABManager.LocalFileName;
        Directory.CreateDirectory(PathUtil.GetConfigPath());
        JsonBinary.Save(new JsonObject { ["a.ab"] = 3, ["b.ab"] = 2 }, localConf);

        Assert.Equal("package", BundleFixture.TextOf(LoadA(f)!));

        Assert.True(File.Exists(installed + ".bad"));
        // A forgotten bundle reports version -1.
        Assert.Equal(-1, ABManager.Singleton.GetLocalVersion("a.ab"));
        // The file is polled while the world steps, because the save may land after the load has
        // been answered.
        f.StepUntil(() => JsonBinary.Load(localConf) is JsonObject saved && !saved.ContainsKey("a.ab"), "local.conf without a.ab");
        Assert.Equal(2, ABManager.Singleton.GetLocalVersion("b.ab"));
    }

    [Fact]
    public void AnUnreadablePackageCopyIsLeftInPlaceAndTheLoadFails()
    {
        using var f = new BundleFixture();
        var packaged = f.InPackage("a.ab", Unreadable("other key"));
        // With both copies unreadable, the installed one is renamed first and the package copy is
        // then tried. That one is the last resort and keeps its name.
        var installed = f.InForced("a.ab", Unreadable("damaged"));
        Config(f, "1.0.1");

        Assert.Null(LoadA(f));

        Assert.True(File.Exists(installed + ".bad"));
        Assert.True(File.Exists(packaged));
        Assert.Contains(f.Warnings, w => w.Contains(installed) && w.Contains("a.ab is read instead"));
        Assert.Contains(f.Errors, e => e.Contains("the package's own copy") && e.Contains("a.ab"));
        // This error says that loading the ab file a failed.
        Assert.Contains(f.Errors, e => e.Contains("加载ab文件出错：a"));
    }
}
