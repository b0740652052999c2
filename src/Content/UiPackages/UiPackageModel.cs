using Tamber.Content.UiPackages.Description;

namespace Tamber.Content.UiPackages;

/// <summary>A compiled package before it is written: the description content, the atlas pages and the item files to copy.</summary>
public sealed record UiPackageModel(UiPackDefinition Definition, IReadOnlyList<AtlasPacker.Page> Pages, IReadOnlyList<(string From, string FileName)> Files)
{
    public static string AtlasFile(string package, int page) => $"{package}_atlas{page}.png";
}
