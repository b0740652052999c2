namespace Tamber.Platform.Assets;

/// <summary>The texture pages of a skeleton animation, one material a page (a slot may be empty).</summary>
public sealed class SkeletonAtlas : Asset
{
    public List<Material?> Materials { get; } = [];
}
