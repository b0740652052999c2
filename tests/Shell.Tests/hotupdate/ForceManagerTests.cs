/*
 * Covers the list of table files that a forced update installs: how names enter it, how it is
 * saved and loaded, and how Clear and LoadBean use it. The list is a binary JSON document at
 * Stored, and ForceManager.Singleton reads it when first used, so tests that prepare it must save
 * it before touching the singleton. Two tests run a real update through HotUpdateFixture and then
 * read the tables back. The others work on the files directly.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Content.Archives;
using Tamber.Formats.Json;
using Tamber.Platform.Archives;
using Tamber.Platform.Core;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class ForceManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test inherits another's World.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Worked out at each use rather than kept in a field, so it asks PathUtil for the current
    /// folder, also in tests that build a HotUpdateFixture of their own.
    /// </summary>
    private static string Stored => PathUtil.GetConfigPath() + PathUtil.updatedConfName;

    [Fact]
    public void TablesAreStoredOnceByTheirListedNameAndOtherFilesAreIgnored()
    {
        var tables = ForceManager.Singleton;
        tables.AddUpdateFile("hero.ab");
        tables.AddUpdateFile("hero.bean_bytes");
        tables.AddUpdateFile("hero.bean_bytes");
        tables.AddUpdateFile("123.bean_bytes");
        // The additions are read back from the disk, so UpdateEnd has to come first: it saves
        // them.
        tables.UpdateEnd();

        var saved = (JsonObject)JsonBinary.Load(Stored);
        // hero.ab lacks the table suffix and is left out, the repeated name appears once, and the
        // order of adding is kept.
        Assert.Equal(["hero.bean_bytes", "123.bean_bytes"], saved[PathUtil.beanSuffix]!.AsArray().Select(JsonText.AsString));
    }

    [Fact]
    public void ClearDeletesTheFilesTheForcedUpdateWroteAndSavesAnEmptyDocument()
    {
        Directory.CreateDirectory(PathUtil.GetForceABPath());
        File.WriteAllText(PathUtil.GetForceABPath("hero.bean_bytes"), "table");
        File.WriteAllText(PathUtil.GetForceABPath("keep.ab"), "bundle");
        JsonBinary.Save(new JsonObject { [PathUtil.beanSuffix] = new JsonArray("hero.bean_bytes") }, Stored);

        ForceManager.Singleton.Clear();

        Assert.False(File.Exists(PathUtil.GetForceABPath("hero.bean_bytes")));
        // The file is in the same folder but not in the list, and Clear deletes by the list, not
        // by the folder.
        Assert.True(File.Exists(PathUtil.GetForceABPath("keep.ab")));
        // The saved document has no keys at all, not even an empty array of names.
        Assert.Empty((JsonObject)JsonBinary.Load(Stored));
    }

    [Fact]
    public void AnUndecodableListIsMovedAsideAndTheListStartsEmpty()
    {
        Directory.CreateDirectory(PathUtil.GetConfigPath());
        File.WriteAllBytes(Stored, [2, 0, 0, 0, 9]);

        // This first use loads the list, and so it is also what moves the undecodable file aside.
        var tables = ForceManager.Singleton;

        Assert.Empty(tables.json[PathUtil.beanSuffix]!.AsArray());
        Assert.True(File.Exists(Stored + ".bad"));
        Assert.False(File.Exists(Stored));
    }

    [Fact]
    public void AnOlderListWithoutExtensionsReachesTheTableFiles()
    {
        Directory.CreateDirectory(PathUtil.GetForceABPath());
        File.WriteAllText(PathUtil.GetForceABPath("hero.bean_bytes"), "not a bundle");
        // The entry is "hero" without its suffix, while the file is hero.bean_bytes; Clear has to
        // add the suffix to find it.
        JsonBinary.Save(new JsonObject { [PathUtil.beanSuffix] = new JsonArray("hero") }, Stored);

        ForceManager.Singleton.Clear();

        Assert.False(File.Exists(PathUtil.GetForceABPath("hero.bean_bytes")));
    }

    /// <summary>A table bundle as the forced update installs it: a plain archive of text assets.</summary>
    private static byte[] Tables(params (string Name, string Text)[] tables)
    {
        var writer = new AssetArchiveWriter();
        foreach (var (name, text) in tables) writer.Add(name, AssetKinds.TextData, Encoding.UTF8.GetBytes(text));
        return writer.ToBytes();
    }

    /// <summary>
    /// Gathers what LoadBean passes to its callback, in the order of the calls, with the bytes read
    /// as UTF-8.
    /// </summary>
    private static List<(string Name, string Text)> LoadBean()
    {
        var loaded = new List<(string, string)>();
        ForceManager.Singleton.LoadBean((name, bytes) => loaded.Add((name, Encoding.UTF8.GetString(bytes))));
        return loaded;
    }

    [Fact]
    public void LoadBeanReadsTheTablesTheForcedUpdateWroteAndClearWipesThem()
    {
        using var h = new HotUpdateFixture();
        var hero = Tables(("hero", "id,name"), ("skill", "id,power"));
        var item = Tables(("item", "id,price"));
        // One bundle lies in a subfolder and holds two tables, and ui.ab is no table file, so it
        // should be installed but not listed.
        h.ServeForcedList(h.ForcedList(("cfg/hero.bean_bytes", hero), ("ui.ab", Encoding.UTF8.GetBytes("bundle")), ("item.bean_bytes", item)));
        h.Launch();
        h.StepUntil(() => h.ScriptsStarted, "the scripts");

        // Bundles come in list order and tables in the order they were added to their archive. The
        // names are those of the tables inside, not the file names.
        Assert.Equal([("hero", "id,name"), ("skill", "id,power"), ("item", "id,price")], LoadBean());
        var saved = (JsonObject)JsonBinary.Load(Stored);
        Assert.Equal(["cfg/hero.bean_bytes", "item.bean_bytes"], saved[PathUtil.beanSuffix]!.AsArray().Select(JsonText.AsString));

        ForceManager.Singleton.Clear();

        Assert.Empty(LoadBean());
        Assert.False(File.Exists(h.ForcedPath("cfg/hero.bean_bytes")));
        Assert.False(File.Exists(h.ForcedPath("item.bean_bytes")));
        // Clear wipes the tables alone; other files of the same update stay.
        Assert.True(File.Exists(h.ForcedPath("ui.ab")));
        Assert.Empty((JsonObject)JsonBinary.Load(Stored));
    }

    [Fact]
    public void ATableThatNoLongerOpensIsSetAsideAndForgottenSoTheUpdateFetchesItAgain()
    {
        using var h = new HotUpdateFixture();
        h.ServeForcedList(h.ForcedList(("hero.bean_bytes", Tables(("hero", "id,name"))), ("item.bean_bytes", Tables(("item", "id,price")))));
        h.Launch();
        h.StepUntil(() => h.ScriptsStarted, "the scripts");
        var damaged = h.ForcedPath("hero.bean_bytes");
        // Damaged after the update has ended, so the record still holds the digest of the good
        // content.
        File.WriteAllBytes(damaged, Encoding.UTF8.GetBytes("damaged on the disk"));

        // One bundle that cannot be opened does not stop the others from loading.
        Assert.Equal([("item", "id,price")], LoadBean());
        Assert.False(File.Exists(damaged));
        Assert.True(File.Exists(damaged + ".bad"));
        var record = (JsonObject)JsonNode.Parse(File.ReadAllText(PathUtil.ForceFileListOutPath))!;
        // With its entry gone, the record no longer vouches for the file, so the next update
        // treats it as missing; the intact table keeps its entry.
        Assert.False(record.ContainsKey("hero.bean_bytes"));
        Assert.True(record.ContainsKey("item.bean_bytes"));
    }
}
