namespace Tamber.Formats.PackedSets;

/// <summary>
/// The files of a script or configuration folder by entry key, the one rule shared by the packing tools
/// and the player's development mode: keys ignore directories, extension and case, so two files whose
/// keys coincide are refused with both paths named.
/// </summary>
public static class PackedSourceFolder
{
    /// <summary>Script sets take the modules only; configuration sets take every file.</summary>
    public static readonly string[] ScriptExtensions = [".js", ".cjs", ".mjs"];

    /// <summary>Key to file path, in path order; <paramref name="extensions"/> empty takes every file.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Collect(string folder, IReadOnlyCollection<string> extensions)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"The folder '{folder}' does not exist.");
        var byKey = new Dictionary<string, string>(StringComparer.Ordinal);
        var ordered = new List<KeyValuePair<string, string>>();
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .Where(f => extensions.Count == 0 || extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var key = PackedEntryKey.Of(file);
            if (byKey.TryGetValue(key, out var first))
                throw new InvalidDataException($"'{first}' and '{file}' both give the entry key '{key}': entry names must be unique across the folder, whatever their directory, extension or case.");
            byKey[key] = file;
            ordered.Add(new(key, file));
        }
        return ordered;
    }
}
