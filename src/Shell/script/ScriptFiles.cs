using Tamber.Formats.Names;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;

namespace Tamber.Shell.Script;

/// <summary>Where the scripts' text files live: names relative to the data folder, which they never leave.</summary>
internal static class ScriptFiles
{
    public static string PathOf(string? name)
    {
        var problem = SafeResourceName.Problem(name);
        if (problem != null) throw new ArgumentException($"File name '{name}' is refused ({problem}): names are relative to the data folder");
        return Path.Combine(World.Current.Folders.DataFolder, name!);
    }
}
