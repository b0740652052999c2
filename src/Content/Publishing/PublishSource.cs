using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tamber.Content.Publishing;

/// <summary>
/// "publish.json": what an update folder is made from. Paths are relative to the file; a folder stands for
/// every file below it. Versions may be overridden on the command line.
/// </summary>
public sealed class PublishSource
{
    public string AppVersion { get; set; } = "1.0.0";

    public bool ForceApp { get; set; }

    /// <summary>Review passed; a client in review shows what the scripts decide.</summary>
    public bool IsPass { get; set; } = true;

    public string CountryChannel { get; set; } = "";

    /// <summary>The SDK type the client asks with (the first placeholder of every address).</summary>
    public string SdkType { get; set; } = "999";

    /// <summary>The channel id the client asks for its version configuration with.</summary>
    public string ChannelId { get; set; } = "1";

    /// <summary>Copied into the version configuration as it stands (the scripts read it).</summary>
    public JsonNode? LoginUrl { get; set; }

    public PublishForced Forced { get; set; } = new();

    public PublishBackground Background { get; set; } = new();

    /// <summary>The folder the relative paths start from; set when read.</summary>
    [JsonIgnore]
    public string BaseFolder { get; set; } = "";

    /// <summary>Reads a publish manifest; faults throw naming the file.</summary>
    public static PublishSource Read(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Publish manifest '{path}' not found.", path);
        var source = ManifestJson.Read(path, ContentJson.Default.PublishSource);
        source.BaseFolder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return source;
    }
}

/// <summary>The forced files: every one of them is listed in each forced version.</summary>
public sealed class PublishForced
{
    public string Version { get; set; } = "1.0.0";

    public List<string> Files { get; set; } = [];

    /// <summary>Below this many kilobytes the client downloads without asking.</summary>
    public int ShowPopSize { get; set; }

    public bool HideLoading { get; set; }

    /// <summary>Texts of the client's message boxes: confirm, cancel, title, tip, tip2.</summary>
    public Dictionary<string, string> Texts { get; set; } = [];
}

/// <summary>The background bundles and the in-game forced files.</summary>
public sealed class PublishBackground
{
    public string Version { get; set; } = "1.0.0";

    public List<PublishBundle> Files { get; set; } = [];

    /// <summary>The in-game forced files ("filesLoading").</summary>
    public List<PublishBundle> Loading { get; set; } = [];
}

/// <summary>A file or folder of bundles; level above 0 is downloaded in the background, higher first.</summary>
public sealed class PublishBundle
{
    [JsonRequired]
    public string Path { get; set; } = "";

    public int Level { get; set; }

    /// <summary>The lowest bundle version to publish (the version built into the application, plus one, for a changed bundle).</summary>
    public int MinVersion { get; set; } = 1;
}
