/*
 * Pins how GetAssetName reduces a path to a resource name, and how names it has already seen
 * affect later answers, which makes the order of calls matter.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Bundles;

namespace Tamber.Shell.Tests.Bundles;

public sealed class AssetNameToolTests
{
    [Theory]
    [InlineData("res/gui/UI Loading.FUI.bytes", "uiloading.fui")]
    [InlineData("ui/bag.ab", "bag")]
    [InlineData("gui/UI_Loading_FUI.png", "ui_loading_fui")]
    [InlineData("noext", "noext")]
    [InlineData("dir.v2/file", "file")]
    [InlineData("", "")]
    public void NamesLoseFolderLastExtensionAndSpacesAndAreLowerCase(string input, string expected)
    {
        using var world = new World();
        Assert.Equal(expected, AssetNameTool.GetAssetName(input));
        // The path and its normalised name must yield the same string instance, not merely equal
        // text.
        Assert.Same(AssetNameTool.GetAssetName(input), AssetNameTool.GetAssetName(expected));
    }

    [Fact]
    public void ANormalisedNameStandsForItselfEvenWhenItWasFirstSeenAsAPath()
    {
        using var world = new World();
        var warnings = new List<string>();
        world.Log.Receiver = (text, _, kind) => { if (kind == Platform.Logging.LogKind.Warning) warnings.Add(text); };

        Assert.Equal("hero", AssetNameTool.GetAssetName("hero.skel"));
        // This result equals the earlier input that gave hero, so from here on hero.skel maps to
        // itself, and one conflict warning is logged.
        Assert.Equal("hero.skel", AssetNameTool.GetAssetName("chars/hero.skel.bytes"));

        Assert.Equal("hero.skel", AssetNameTool.GetAssetName("hero.skel"));
        Assert.Equal("hero", AssetNameTool.GetAssetName("hero"));
        Assert.Single(warnings, w => w.EndsWith("资源名冲突：hero.skel（原为 hero）", StringComparison.Ordinal));
    }
}
