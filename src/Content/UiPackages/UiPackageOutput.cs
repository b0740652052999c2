namespace Tamber.Content.UiPackages;

/// <summary>The files one compile wrote: the description, the atlas pictures and the copied item files.</summary>
public sealed record UiPackageOutput(string DescriptionPath, IReadOnlyList<string> AtlasPaths, IReadOnlyList<string> CopiedFiles)
{
    public IEnumerable<string> AllFiles => [DescriptionPath, .. AtlasPaths, .. CopiedFiles];
}
