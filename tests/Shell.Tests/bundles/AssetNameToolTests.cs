using Tamber.Platform.Core;

namespace Tamber.Shell.Tests.bundles;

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
        Assert.Same(AssetNameTool.GetAssetName(input), AssetNameTool.GetAssetName(expected));
    }
}
