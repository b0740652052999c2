using Tamber.Platform.Assets;

namespace Tamber.Shell.Bundles;

/// <summary>The dependency-revert list a bundle carries: what was stripped at build time and where it goes back.</summary>
public sealed class AssetHolder : DataAsset
{
    public List<HolderMeta> holdList = [];
}
