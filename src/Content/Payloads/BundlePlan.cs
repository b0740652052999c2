using Tamber.Formats.Layout;

namespace Tamber.Content.Payloads;

/// <summary>One bundle to pack: its file name (relative to the output folder) and its source files in order.</summary>
public sealed record BundlePlan(string Name, IReadOnlyList<string> Files)
{
    /// <summary>One bundle per input: a file becomes a bundle of one asset, a folder a bundle of every file under it.</summary>
    public static IReadOnlyList<BundlePlan> FromInputs(IEnumerable<string> inputs) =>
        [.. inputs.Select(input => new BundlePlan(NameOf(input), FilesOf(input)))];

    /// <summary>
    /// The bundles a pack manifest lists: {"bundles":[{"name":"ui_main.ab","files":["ui/logo.png","ui/texts"]}]},
    /// with files and folders relative to the manifest's folder. Throws <see cref="InvalidDataException"/> naming the manifest.
    /// </summary>
    public static IReadOnlyList<BundlePlan> FromManifest(string manifestPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(manifestPath))!;
        var manifest = ManifestJson.Read(manifestPath, ContentJson.Default.PackManifest);
        if (manifest.Bundles is not { } bundles) throw new InvalidDataException($"Pack manifest '{manifestPath}' has no \"bundles\" array.");
        var plans = new List<BundlePlan>();
        foreach (var item in bundles)
        {
            var name = item?.Name;
            if (string.IsNullOrWhiteSpace(name) || item?.Files is not { } files)
                throw new InvalidDataException($"Bundle {plans.Count} of pack manifest '{manifestPath}' needs a \"name\" and a \"files\" array.");
            var paths = files.Select(f => Path.Combine(folder, f ?? throw new InvalidDataException($"Bundle '{name}' of '{manifestPath}' lists a file that is not a string.")));
            plans.Add(new BundlePlan(name, [.. paths.SelectMany(FilesOf)]));
        }
        return plans;
    }

    /// <summary>The bundle name of an input: its file or folder name without extension, lower case, spaces removed, plus ".ab".</summary>
    public static string NameOf(string input)
    {
        var name = Path.GetFileNameWithoutExtension(Path.TrimEndingDirectorySeparator(input));
        return name.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant() + PathLayout.BundleSuffix;
    }

    private static IReadOnlyList<string> FilesOf(string input)
    {
        if (File.Exists(input)) return [input];
        if (Directory.Exists(input))
            return [.. Directory.EnumerateFiles(input, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
        throw new FileNotFoundException($"Input '{input}' is neither a file nor a folder.", input);
    }
}
