using Tamber.Shell.Config;
using Tamber.Shell.Resources;

namespace Tamber.Content.PackedSets;

/// <summary>One kind of packed set: its bundle name, its chip suffix and which files of a folder it takes.</summary>
public sealed record PackedSet(string BundleName, string ChipSuffix, IReadOnlyCollection<string> Extensions)
{
    public static readonly PackedSet Scripts = new(PathUtil.packedJsName, PathUtil.jsSuffix, PackedSourceFolder.ScriptExtensions);

    /// <summary>Configuration sets take every file of their folder.</summary>
    public static readonly PackedSet Config = new(PathUtil.packedConfigName, PathUtil.confSuffix, []);

    public string ChipName(string file) => PackedResHolder.KeyOf(file) + ChipSuffix;
}
