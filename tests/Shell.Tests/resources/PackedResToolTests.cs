/*
 * Checks how PackedResTool fills a PackedResHolder from a packed script bundle, from forced
 * bundles laid over it, or from a plain folder. A test first writes bundles through the fixture,
 * then calls Fill, which starts the work and steps the fixture until the end callback has raised
 * _ends. Results are read from the holder and from ResManager.Instance, since a finished fill
 * registers its entries in both. xUnit builds a new instance for each test, so the fixture, holder
 * and counter start fresh, and Dispose releases the fixture.
 */
using Tamber.Platform.Assets;
using Tamber.Shell.Bundles;
using Tamber.Shell.Resources;
using Tamber.Shell.Tests.Bundles;

namespace Tamber.Shell.Tests.Resources;

public sealed class PackedResToolTests : IDisposable
{
    private readonly BundleFixture _f = new();
    private readonly PackedResHolder _holder = new();
    /// <summary>
    /// Counts end callbacks rather than setting a flag, so a callback that runs twice is caught.
    /// </summary>
    private int _ends;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Without a callback there is no end signal to wait for, so the wait falls back to the holder
    /// receiving its first entries.
    /// </summary>
    private void Fill(string bundle = "bundlejs.jb", bool withCallback = true)
    {
        // Taken before the call so that a second fill waits for its own callback and is not
        // satisfied by the count left from the first.
        var before = _ends;
        PackedResTool.GetPackedRes(_holder, bundle, ".jb", withCallback ? () => _ends++ : null);
        if (withCallback) _f.StepUntil(() => _ends > before, "the end step");
        else _f.StepUntil(() => _holder.files.Count > 0, "the entries");
    }

    private static string TextOf(object? entry) => ((TextData)entry!).Text;

    private void PackScripts() =>
        _f.InPackage("bundlejs.jb", BundleFixture.Bundle(("bootstrap", "packed bootstrap"), ("util", "packed util"), ("scene/menu", "packed menu")));

    [Fact]
    public void AnEmptyForceInfo_EndsRightAfterTheBulkLoad_WithEveryEntryRegistered()
    {
        PackScripts();

        Fill();

        Assert.Equal(1, _ends);
        // Keys drop the folder, so "scene/menu" is stored as "menu". Lookups reduce their argument
        // the same way and ignore case, which is why "Bootstrap.JS" and "lib/Menu.js" hit.
        Assert.Equal(["bootstrap", "util", "menu"], _holder.files.Keys);
        Assert.Equal("packed bootstrap", TextOf(_holder.GetRes("Bootstrap.JS")));
        Assert.True(_holder.HasRes("lib/Menu.js"));
        Assert.Equal("packed util", TextOf(ResManager.Instance.GetRes("any/dir/util.js")));
    }

    [Fact]
    public void FiveForcedKeysWithTwoChips_EndOnceAfterBothChips_OverridingAndAdding()
    {
        PackScripts();
        _f.InForced("bootstrap.jb", BundleFixture.Bundle(("bootstrap", "chip bootstrap")));
        _f.InForced("extra.jb", BundleFixture.Bundle(("extra", "chip extra")));
        var force = ABManager.Singleton.forceInfo;
        // Only "bootstrap.jb" and "extra.jb" are script chips here: the .ab and .cb keys have
        // another extension, and "BOOT.JB" has no bundle behind it.
        foreach (var key in new[] { "ui_main.ab", "bootstrap.jb", "table.cb", "extra.jb", "BOOT.JB" }) force[key] = "1";

        Fill();
        // The extra steps give a late second callback time to show up before the count is checked.
        for (var i = 0; i < 10; i++) _f.World.Step();

        Assert.Equal(1, _ends);
        Assert.Equal("chip bootstrap", TextOf(_holder.GetRes("bootstrap")));
        Assert.Equal("chip extra", TextOf(_holder.GetRes("extra")));
        Assert.Equal("packed util", TextOf(_holder.GetRes("util")));
        // One packed bundle plus two chips makes three bundles held. "util" exists only in the
        // packed one and survives the overlay.
        Assert.Equal(3, _holder.loadAbs.Count);
    }

    [Fact]
    public void ASecondFill_FirstGivesBackWhatTheFirstLoaded()
    {
        PackScripts();
        Fill();
        // Copied to an array because the second fill changes loadAbs, and the old bundles must
        // still be reachable to check that they were closed.
        var first = _holder.loadAbs.ToArray();

        Fill();

        Assert.All(first, b => Assert.True(b.IsClosed));
        // The count stays at 1 because the first registration is withdrawn before the second is
        // made; without that step it would grow with each fill.
        Assert.Equal(1, ResManager.Instance.Loaded["util"].reference);
        Assert.Equal("packed util", TextOf(ResManager.Instance.GetRes("util")));
        // The entries never came from the bundle manager, so it is not asked to take them back.
        Assert.Empty(_f.Warnings);
    }

    [Fact]
    public void AMissingPackedBundle_StillCallsBack_WithAnEmptyHolder()
    {
        // PackScripts is deliberately not called, so the bundle does not exist anywhere. A caller
        // waiting on the callback must still be released.
        Fill();

        Assert.Equal(1, _ends);
        Assert.Empty(_holder.files);
        Assert.Contains(_f.Errors, e => e.EndsWith(": bundlejs.jb 本地不存在", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../outside.jb")]
    [InlineData("/tmp/outside.jb")]
    public void ABundleNameThatLeavesTheBundleFolders_IsRefused_AndStillCallsBack(string name)
    {
        // A valid bundle is present, so the empty holder can only come from the refused name.
        PackScripts();

        Fill(name);

        Assert.Equal(1, _ends);
        Assert.Empty(_holder.files);
        Assert.Contains(_f.Errors, e => e.Contains("资源名不安全，已拒绝：" + name, StringComparison.Ordinal));
    }

    [Fact]
    public void APackedBundleThatDoesNotDecrypt_StillCallsBack_WithAnEmptyHolder()
    {
        // Four arbitrary bytes stand where a bundle should be: the file is found but cannot be
        // loaded, which logs a different error from a missing one.
        _f.InPackage("bundlejs.jb", [1, 2, 3, 4]);

        Fill();

        Assert.Empty(_holder.files);
        Assert.Contains(_f.Errors, e => e.EndsWith(": bundlejs.jb 本地加载失败", StringComparison.Ordinal));
    }

    [Fact]
    public void AFillWithoutACallback_RegistersNothing()
    {
        PackScripts();

        Fill(withCallback: false);
        for (var i = 0; i < 5; i++) _f.World.Step();

        // The entries reached the holder, as Fill waited for them, yet the global lookup finds
        // nothing: registration in ResManager depends on the callback being given.
        Assert.Null(ResManager.Instance.GetRes("util"));
    }

    [Fact]
    public void EntriesWhoseKeysCoincide_KeepTheFirst_AndNameBoth()
    {
        // Both names reduce to the key "util". The first entry in bundle order wins, and the error
        // carries both full names so the clash can be traced.
        _f.InPackage("bundlejs.jb", BundleFixture.Bundle(("a/util", "first"), ("b/util", "second")));

        Fill();

        Assert.Equal("first", TextOf(_holder.GetRes("util")));
        Assert.Contains(_f.Errors, e => e.Contains("a/util") && e.Contains("b/util"));
    }

    [Fact]
    public void AFolderFill_ReadsModulesByKey_AndRefusesTwoFilesWithOneKey()
    {
        var folder = Directory.CreateTempSubdirectory("tamber-scripts-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "lib"));
            File.WriteAllText(Path.Combine(folder, "bootstrap.js"), "from folder");
            File.WriteAllText(Path.Combine(folder, "lib", "Util.js"), "util from folder");
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a module");

            // No stepping follows, so the folder fill must complete within the call. "Util.js"
            // becomes "util", and notes.txt is skipped for its extension.
            PackedResTool.GetFolderRes(_holder, folder, () => _ends++);
            Assert.Equal(["bootstrap", "util"], _holder.files.Keys);
            Assert.Equal("util from folder", TextOf(ResManager.Instance.GetRes("util.js")));

            // Now lib/Util.js and util.js share the key "util". The error names both paths, and
            // the callback still runs, taking _ends to 2.
            File.WriteAllText(Path.Combine(folder, "util.js"), "clash");
            PackedResTool.GetFolderRes(_holder, folder, () => _ends++);
            Assert.Equal(2, _ends);
            Assert.Contains(_f.Errors, e => e.Contains(Path.Combine(folder, "lib", "Util.js")) && e.Contains(Path.Combine(folder, "util.js")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
