using Tamber.Formats.Layout;
using Tamber.Formats.PackedSets;

namespace Tamber.Content.PackedSets;

/// <summary>One kind of packed set: its bundle name, its chip suffix and which files of a folder it takes.</summary>
public sealed record PackedSet(string BundleName, string ChipSuffix, IReadOnlyCollection<string> Extensions)
{
    public static readonly PackedSet Scripts = new(PathLayout.PackedScriptsName, PathLayout.ScriptChipSuffix, PackedSourceFolder.ScriptExtensions);

    /// <summary>Configuration sets take every file of their folder.</summary>
    public static readonly PackedSet Config = new(PathLayout.PackedConfigName, PathLayout.ConfigChipSuffix, []);

    public string ChipName(string file) => PackedEntryKey.Of(file) + ChipSuffix;
}
