/*
 * Packs folders of scripts and configuration files with the pack-scripts and pack-config commands
 * and looks at the bundles through inspect. Each test starts with Keyed, which makes the key pair:
 * the private key is used for packing, the public one in the package for inspecting. Entries are
 * keyed by lower-case file name without folder or extension, which is why two files can collide.
 */
using static Tamber.Content.Tests.Tools.Tool;

namespace Tamber.Content.Tests.Tools;

public sealed class PackSetCommandTests
{
    /// <summary>
    /// The caller owns the returned folder and must dispose it, which the tests do right after the
    /// call.
    /// </summary>
    private static (TempFolder Folder, string Package, string Key) Keyed()
    {
        var folder = new TempFolder();
        var package = folder.Combine("package");
        var key = folder.Combine("keys", "private_rsa.txt");
        Assert.Equal(0, Run("keys", "--package", package, "--private-key", key).Code);
        return (folder, package, key);
    }

    [Fact]
    public void PackScripts_MakesOneTextEntryPerModule_KeyedByFileName()
    {
        var (folder, package, key) = Keyed();
        using var _ = folder;
        folder.Write("scripts/bootstrap.js", "exports.init = () => {};"u8.ToArray());
        // The capital letter and the subfolder both disappear from the key: lib/Util.js becomes
        // "util".
        folder.Write("scripts/lib/Util.js", "exports.x = 1;"u8.ToArray());
        folder.Write("scripts/README.md", "not a module"u8.ToArray());
        var outFolder = Path.Combine(package, "assets", "ab");

        var pack = Run("pack-scripts", folder.Combine("scripts"), "--out", outFolder, "--private-key", key);
        var inspect = Run("inspect", Path.Combine(outFolder, "bundlejs.jb"), "--package", package);

        Assert.Equal(0, pack.Code);
        // Three files were written but only the two .js files count; README.md is left out.
        Assert.Contains("Packed 2 entries", pack.Output);
        Assert.Equal(0, inspect.Code);
        Assert.Contains("bootstrap", inspect.Output);
        Assert.Contains("util", inspect.Output);
        Assert.DoesNotContain("readme", inspect.Output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void TwoFilesWithOneKey_AreRefused_NamingBothPaths()
    {
        var (folder, _, key) = Keyed();
        using var __ = folder;
        // Both paths reduce to the key "util". Keeping either one would silently lose the other,
        // so the command refuses and writes no bundle.
        folder.Write("scripts/a/util.js", "1"u8.ToArray());
        folder.Write("scripts/b/util.js", "2"u8.ToArray());

        var pack = Run("pack-scripts", folder.Combine("scripts"), "--out", folder.Combine("out"), "--private-key", key);

        Assert.Equal(1, pack.Code);
        Assert.Contains(folder.Combine("scripts", "a", "util.js"), pack.Error);
        Assert.Contains(folder.Combine("scripts", "b", "util.js"), pack.Error);
        Assert.False(File.Exists(folder.Combine("out", "bundlejs.jb")));
    }

    [Fact]
    public void Chips_AreWrittenPerChangedFile_WithTheSetsSuffix()
    {
        var (folder, package, key) = Keyed();
        using var _ = folder;
        folder.Write("config/tables/Items.json", "{}"u8.ToArray());
        folder.Write("config/skills.txt", "x"u8.ToArray());

        // Chip paths are relative to the configuration folder. Each gives a bundle of its own
        // named after its key, so tables/Items.json becomes items.cb.
        var chips = Run("pack-config", folder.Combine("config"), "--out", folder.Combine("out"), "--private-key", key, "--chip", "tables/Items.json", "--chip", "skills.txt");
        // Without --chip the whole folder goes into the single bundle bundleconfig.cb.
        var all = Run("pack-config", folder.Combine("config"), "--out", folder.Combine("out"), "--private-key", key);

        Assert.Equal(0, chips.Code);
        Assert.True(File.Exists(folder.Combine("out", "items.cb")));
        Assert.True(File.Exists(folder.Combine("out", "skills.cb")));
        Assert.Contains("Done: 2 chips", chips.Output);
        Assert.Equal(0, all.Code);
        Assert.Contains("items", Run("inspect", folder.Combine("out", "bundleconfig.cb"), "--package", package).Output);
    }
}
