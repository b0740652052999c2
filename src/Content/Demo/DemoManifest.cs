namespace Tamber.Content.Demo;

/// <summary>
/// "demo.json": what the demo application package is built from, paths relative to the file: UI package
/// sources, files copied to the package's resources, and TrueType fonts packed as font bundles.
/// </summary>
public sealed class DemoManifest
{
    public const string FileName = "demo.json";

    public List<string> UiPackages { get; set; } = [];

    public List<string> Resources { get; set; } = [];

    /// <summary>The folder of script modules packed into the packed script bundle; none when unset.</summary>
    public string? Scripts { get; set; }

    public List<DemoFont> Fonts { get; set; } = [];

    /// <summary>What the demo's update server hands out; none when unset.</summary>
    public DemoUpdate? Update { get; set; }

    /// <summary>Reads the manifest of a source folder; faults throw naming the file.</summary>
    public static DemoManifest Read(string sourceFolder)
    {
        if (!Directory.Exists(sourceFolder)) throw new DirectoryNotFoundException($"Demo source folder '{sourceFolder}' does not exist.");
        var path = Path.Combine(sourceFolder, FileName);
        if (!File.Exists(path)) throw new FileNotFoundException($"Demo source folder '{sourceFolder}' has no {FileName}.", path);
        var manifest = ManifestJson.Read(path, ContentJson.Default.DemoManifest);
        foreach (var font in manifest.Fonts)
            if (string.IsNullOrWhiteSpace(font.File) || string.IsNullOrWhiteSpace(font.Name))
                throw new InvalidDataException($"'{path}': every font needs a \"file\" and a \"name\".");
        return manifest;
    }
}

/// <summary>A TrueType file packed as the font asset <see cref="Name"/> into the bundle named after it.</summary>
public sealed class DemoFont
{
    public string? File { get; set; }

    public string? Name { get; set; }
}

/// <summary>
/// The demo's update content: a configuration folder packed as the configuration set, a script folder packed as
/// the script set (both forced), and files or folders packed one bundle each.
/// </summary>
public sealed class DemoUpdate
{
    public string? Config { get; set; }

    /// <summary>The script folder the forced update delivers packed, in place of the package's own.</summary>
    public string? Scripts { get; set; }

    public List<string> Forced { get; set; } = [];

    public List<string> Background { get; set; } = [];

    /// <summary>The in-game forced files: bundles a part of the game fetches when the player reaches it.</summary>
    public List<string> Loading { get; set; } = [];

    /// <summary>A video clip the build makes with FFmpeg under this name and packs as one more forced bundle; none when unset.</summary>
    public string? Clip { get; set; }

    /// <summary>The demo's skeleton, which the build makes and packs under this name as one more forced bundle; none when unset.</summary>
    public string? Skeleton { get; set; }

    /// <summary>A 3D model (.glb) the build makes under this name and packs as one more forced bundle; none when unset.</summary>
    public string? Model { get; set; }
}
