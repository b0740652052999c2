using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Shell.Tests.bundles;

namespace Tamber.Shell.Tests.diagnostics;

public sealed class DebugBundlesPageTests
{
    [Fact]
    public void TheBundlesPageShowsEachLoadedBundleWithItsCountsAndCollectFreesTheUnreferenced()
    {
        using var f = new BundleFixture(new WorldOptions { Backend = new HeadlessBackend(720, 1280) });
        foreach (var name in new[] { "held", "free" }) f.InPackage(name + ".ab", BundleFixture.Bundle((name, new string('x', 2048))));
        var done = 0;
        ABResManager.Instance.Request("held", _ => done++, async: true);
        ABResManager.Instance.Request("free", _ => done++, async: true);
        f.StepUntil(() => done == 2, "both bundles loaded");
        ABResManager.Instance.GetLoadedObj("held", null, null);
        using var console = new ConsoleWorld(f.World);
        console.Unlock();
        console.Click("Open");

        console.Click("Bundles");

        var shown = console.Renderer.Texts;
        Assert.Contains("2 loaded (4.0 KB), 0 loading, 0 pooled", shown);
        Assert.Contains(shown, l => l.StartsWith("held  refs 1  idle 0 s  2.0 KB", StringComparison.Ordinal));
        Assert.Contains(shown, l => l.StartsWith("free  refs 0  idle ", StringComparison.Ordinal));
        Assert.Contains("Pools", shown);

        console.Click("Collect");

        Assert.Equal(["held"], ABResManager.Instance.LoadedAssets.Keys);
        Assert.DoesNotContain(console.Renderer.Texts, l => l.StartsWith("free", StringComparison.Ordinal));
        console.Click("Log");
        Assert.Contains("DebugWindow", console.Renderer.Texts);
        Assert.DoesNotContain("Pools", console.Renderer.Texts);
    }
}
