/*
 * Drives ABResManager through its singleton against real encrypted bundles that a BundleFixture
 * writes into a temporary package folder. Tests call Package to create the files, then LoadAll to
 * request them and step frames until the callbacks have run, and only then look at LoadedAssets,
 * refNum or the captured warnings. Memory and clock substitutes go in before the requests they are
 * meant to influence.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;
using Tamber.Shell.Bundles;

namespace Tamber.Shell.Tests.Bundles;

public sealed class ABResManagerTests
{
    /// <summary>
    /// Lets a test set the memory figures and count unloads, so the automatic check does not depend
    /// on the machine.
    /// </summary>
    private sealed class FakeMemory : IMemoryProbe
    {
        public long? AllocatedBytes { get; set; }
        public long SystemMemoryMegabytes { get; set; } = 1500;
        public bool IsLowMemory { get; set; }
        public int Unloads;
        public void UnloadUnusedAssets() => Unloads++;
    }

    private static void Package(BundleFixture f, params string[] names)
    {
        foreach (var name in names) f.InPackage(name + ".ab", BundleFixture.Bundle((name, "text of " + name)));
    }

    /// <summary>
    /// A name without a file is answered too, so a missing bundle counts towards the total and the
    /// wait still ends.
    /// </summary>
    private static void LoadAll(BundleFixture f, params string[] names)
    {
        var done = 0;
        foreach (var name in names) ABResManager.Instance.Request(name, _ => done++, async: true);
        f.StepUntil(() => done == names.Length, "requests answered");
    }

    [Fact]
    public void ConcurrentRequestsMakeOneTaskAndALoadedNameAnswersAtOnce()
    {
        using var f = new BundleFixture();
        Package(f, "bag");
        var calls = new List<string>();

        ABResManager.Instance.Request("ui/bag.ab", n => calls.Add("1:" + n), async: true);
        // Both spellings reduce to bag, and no frame has run since the first request, so this one
        // joins the pending task instead of starting a second.
        ABResManager.Instance.Request("UI/Bag.ab", n => calls.Add("2:" + n), async: true);
        Assert.Single(ABResManager.Instance.LoadingTasks);
        f.StepUntil(() => calls.Count == 2, "both callbacks");

        // No frame is stepped after this request, so the callback has to run inside Request itself
        // for the next assertion to hold.
        ABResManager.Instance.Request("bag", n => calls.Add("3:" + n), async: true);
        Assert.Equal(["1:bag", "2:bag", "3:bag"], calls);
        Assert.True(ABResManager.Instance.IsLoaded("bag"));
    }

    [Fact]
    public void LoadedBundlesHaveGivenTheirDecodeBuffersBackAndKeepTheirObjects()
    {
        using var f = new BundleFixture();
        Package(f, "a", "b", "c", "d");

        LoadAll(f, "a", "b", "c", "d", "missing");

        Assert.Equal(0, Encoder.PayloadBuffersOut);
        foreach (var name in new[] { "a", "b", "c", "d" })
            Assert.Equal("text of " + name, (ABResManager.Instance.GetLoadedObj(name, null, null) as TextData)?.Text);
    }

    [Fact]
    public void HandedOutObjectsCountReferencesAndAFailedBundleAnswersNull()
    {
        using var f = new BundleFixture();
        Package(f, "a");
        LoadAll(f, "a", "missing");
        var record = ABResManager.Instance.LoadedAssets["a"];

        var text = ABResManager.Instance.GetLoadedObj("a", null, null) as TextData;
        Assert.Equal("text of a", text?.Text);
        Assert.Equal(1, record.refNum);
        ABResManager.Instance.ReturnObj("A.ab");
        Assert.Equal(0, record.refNum);

        Assert.Null(ABResManager.Instance.GetLoadedObj("missing", null, null));
        // The name missing was requested and failed, while never was not requested at all. Both
        // give null, and the second logs a warning in which the resource name also fills the place
        // of the null object name.
        Assert.Null(ABResManager.Instance.GetLoadedObj("never", null, null));
        Assert.Contains(f.Warnings, w => w.Contains("没有你要的资源，请先Request资源:never,never"));
        ABResManager.Instance.ReturnObj("never");
        Assert.Contains(f.Warnings, w => w.Contains("退还资源不在资源列表里：never"));
    }

    [Fact]
    public void PoolsHoldFiftyInstancesAndHandThemOutBeforeAnything()
    {
        using var f = new BundleFixture();
        Package(f, "hero");
        LoadAll(f, "hero");
        var record = ABResManager.Instance.LoadedAssets["hero"];
        var instances = Enumerable.Range(0, 51).Select(_ => f.World.Scene.Create("Hero")).ToArray();

        foreach (var i in instances) ABResManager.Instance.RecycleObj(i);
        f.World.Step();

        // A parked instance counts as a reference: 51 were recycled, 50 were kept and the last was
        // destroyed.
        Assert.Equal(50, record.refNum);
        Assert.True(instances[50].IsDestroyed);
        Assert.False(instances[49].ActiveSelf);
        // The pool answers before the object name and type are looked at, and the instance parked
        // last comes out first.
        var back = ABResManager.Instance.GetLoadedObj("hero", "something else", typeof(Texture));
        Assert.Same(instances[49], back);
        Assert.True(instances[49].ActiveSelf);

        // 49 are parked and one is out, so trimming to five drops 44 references and takes refNum
        // from 50 to 6.
        ABResManager.Instance.ClearCache(5);
        f.World.Step();
        Assert.Equal(6, record.refNum); // five parked, one handed out
        Assert.True(ABResManager.Instance.HasCache("hero"));
        ABResManager.Instance.ClearCache(-3);
        Assert.False(ABResManager.Instance.HasCache("hero"));
    }

    [Fact]
    public void CollectionSparesReferencedAndConstantRecords()
    {
        using var f = new BundleFixture();
        Package(f, "held", "pinned", "free", "spelled");
        LoadAll(f, "held", "pinned", "free", "spelled");
        ABResManager.Instance.GetLoadedObj("held", null, null);
        ABResManager.Instance.AddConstRes("pinned");
        // Constant names are compared as written, so this entry does not protect the record
        // spelled, which the collection removes.
        ABResManager.Instance.AddConstRes("Spelled.ab");

        ABResManager.Instance.GC(depGC: true);

        Assert.Equal(["held", "pinned"], ABResManager.Instance.LoadedAssets.Keys.Order());
    }

    [Fact]
    public void GCByNameMatchesWholeNamesOrParts()
    {
        using var f = new BundleFixture();
        Package(f, "ui_bag", "ui_shop", "bag");
        LoadAll(f, "ui_bag", "ui_shop", "bag");

        // A whole-name match leaves ui_bag alone although it contains bag. The partial match below
        // ignores case, so UI_ finds both remaining records.
        ABResManager.Instance.GCByName("bag", mustEqual: true, gcDep: false);
        Assert.Equal(["ui_bag", "ui_shop"], ABResManager.Instance.LoadedAssets.Keys.Order());
        ABResManager.Instance.GCByName("UI_", mustEqual: false, gcDep: false);
        Assert.Empty(ABResManager.Instance.LoadedAssets);
    }

    [Fact]
    public void IdleCollectionFreesTheLongestIdleFirstAndAtMostTwenty()
    {
        var clock = new FixedTimeProvider(new DateTimeOffset(2026, 12, 22, 8, 0, 0, TimeSpan.Zero));
        using var f = new BundleFixture(new WorldOptions { TimeProvider = clock });
        f.World.Java.DefineClass(Tamber.Shell.Script.PlatformClass.platformname).DefineMethod("getFreeMemory", _ => "1073741824");
        var recent = Enumerable.Range(0, 20).Select(i => $"recent{i:D2}").ToArray();
        Package(f, ["old", .. recent]);
        LoadAll(f, "old");
        // At collection time old has been idle for 6 minutes 10 seconds and the others for 10
        // seconds, so 21 records compete for twenty places.
        clock.Now += TimeSpan.FromMinutes(6);
        LoadAll(f, recent);
        clock.Now += TimeSpan.FromSeconds(10);

        ABResManager.Instance.GCByTime();

        // Twenty are freed: the six-minute one first, then all but one of the recent ones.
        var left = Assert.Single(ABResManager.Instance.LoadedAssets.Keys);
        Assert.StartsWith("recent", left);
    }

    [Fact]
    public void TheAutomaticCheckRunsEveryTwentiethNewRequestWhenMemoryIsShort()
    {
        using var f = new BundleFixture();
        // With 1500 MB of system memory the limit becomes 700, so 800 is above it and the later
        // 100 is below.
        var memory = new FakeMemory { AllocatedBytes = 800L * ABResManager.mSize };
        ABResManager.Instance.Memory = memory;
        var names = Enumerable.Range(0, 41).Select(i => $"n{i}").ToArray();
        Package(f, names);

        LoadAll(f, names[..19]);
        Assert.Equal(0, memory.Unloads);
        // This is the twentieth new name, so the check runs, unloads once and leaves one record.
        LoadAll(f, names[19]);
        Assert.Equal((1, 700u, 20), (memory.Unloads, ABResManager.Instance.GcTriggerMemory, ABResManager.Instance.GcTriggerNum));
        Assert.Single(ABResManager.Instance.LoadedAssets);

        memory.AllocatedBytes = 100L * ABResManager.mSize;
        LoadAll(f, names[20..40]);
        Assert.Equal(1, memory.Unloads);
        memory.IsLowMemory = true;
        memory.AllocatedBytes = null;
        LoadAll(f, names[40]);
        Assert.Equal(1, memory.Unloads);
    }

    [Fact]
    public void LargeDevicesCheckEveryFortiethRequest()
    {
        using var f = new BundleFixture();
        var memory = new FakeMemory { AllocatedBytes = 10L * ABResManager.mSize, SystemMemoryMegabytes = 4096 };
        ABResManager.Instance.Memory = memory;
        var names = Enumerable.Range(0, 20).Select(i => $"n{i}").ToArray();
        Package(f, names);

        LoadAll(f, names);

        Assert.Equal((1024u, 40), (ABResManager.Instance.GcTriggerMemory, ABResManager.Instance.GcTriggerNum));
    }

    [Fact]
    public void TheReferenceReportWritesOneLinePerRecordAfterItsHeader()
    {
        using var f = new BundleFixture();
        Package(f, "a", "b");
        LoadAll(f, "a", "b");
        // Warnings from loading would shift the indices below, where entry 0 is the header ending
        // in the record count and the rest are tab-separated record lines.
        f.Warnings.Clear();

        ABResManager.Instance.DebugAllAssetRefNow();

        Assert.Equal(3, f.Warnings.Count);
        Assert.EndsWith("2", f.Warnings[0]);
        Assert.Equal(["a", "b"], f.Warnings[1..].Select(w => w.Split('\t')[0]["resName:".Length..]).Order());
        Assert.All(f.Warnings[1..], w => Assert.Matches("^resName:[ab]\trefNum: 0\trefNumMax:1\tlastRefTime:[0-9]+$", w));
    }
}
