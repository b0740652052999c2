using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Shell.Bundles;
using Tamber.Shell.Runtime;
using Tamber.Shell.Tests.Bundles;

namespace Tamber.Shell.Tests.Diagnostics;

public sealed class DebugBundlesPageTests
{
    [Fact]
    public void TheBundlesPageShowsEachLoadedBundleWithItsCountsAndCollectFreesTheUnreferenced()
    {
        // ConsoleWorld casts the World's backend to HeadlessBackend, so the fixture has to be
        // given one here.
        using var f = new BundleFixture(new WorldOptions { Backend = new HeadlessBackend(720, 1280) });
        foreach (var name in new[] { "held", "free" }) f.InPackage(name + ".ab", BundleFixture.Bundle((name, new string('x', 2048))));
        var done = 0;
        ABResManager.Instance.Request("held", _ => done++, async: true);
        ABResManager.Instance.Request("free", _ => done++, async: true);
        f.StepUntil(() => done == 2, "both bundles loaded");
        // Taking the object gives "held" its one reference; "free" stays at 0, which is what lets
        // Collect drop it.
        ABResManager.Instance.GetLoadedObj("held", null, null);
        using var console = new ConsoleWorld(f.World);
        console.Unlock();
        // A hundred lines overfill the log window, so its end (filler 99) and its top (filler 0)
        // are not drawn together.
        for (var i = 0; i < 100; i++) Debugger.Log("filler " + i);
        console.Click("Open");
        // The first frame of a list measures it; from the next on it shows its end.
        f.World.Step();
        Assert.Contains(console.Renderer.Texts, l => l.EndsWith(": filler 99", StringComparison.Ordinal));

        console.Click("Bundles");

        var shown = console.Renderer.Texts;
        Assert.Contains("2 loaded (4.0 KB), 0 loading, 0 pooled", shown);
        Assert.Contains(shown, l => l.StartsWith("held  refs 1  idle 0 s  2.0 KB", StringComparison.Ordinal));
        Assert.Contains(shown, l => l.StartsWith("free  refs 0  idle ", StringComparison.Ordinal));
        Assert.Contains("Pools", shown);

        console.Click("Collect");

        Assert.Equal(["held"], ABResManager.Instance.LoadedAssets.Keys);
        Assert.DoesNotContain(console.Renderer.Texts, l => l.StartsWith("free", StringComparison.Ordinal));
        // Back on the log page, the list is where it was left, not at the top.
        console.Click("Log");
        Assert.DoesNotContain("Pools", console.Renderer.Texts);
        Assert.Contains(console.Renderer.Texts, l => l.EndsWith(": filler 99", StringComparison.Ordinal));
        Assert.DoesNotContain(console.Renderer.Texts, l => l.EndsWith(": filler 0", StringComparison.Ordinal));
    }
}
