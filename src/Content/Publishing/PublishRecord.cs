using System.Text.Json.Nodes;
using Tamber.Platform.Storage;

namespace Tamber.Content.Publishing;

/// <summary>
/// "published.json" at the top of an update folder: the version and digest each bundle was last published with,
/// so a changed bundle gets the next version and an unchanged one keeps its own.
/// </summary>
internal sealed class PublishRecord
{
    public const string FileName = "published.json";

    private readonly JsonObject _bundles;

    private PublishRecord(JsonObject bundles) => _bundles = bundles;

    public static PublishRecord Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new PublishRecord([]);
        try
        {
            return new PublishRecord(JsonNode.Parse(File.ReadAllText(path))?["bundles"] as JsonObject ?? []);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new InvalidDataException($"'{path}' is not a publish record: {e.Message}; move it away to start the versions again.", e);
        }
    }

    /// <summary>The version to publish a bundle at: its recorded one when unchanged, the next when changed, never below <paramref name="minimum"/>.</summary>
    public int VersionFor(string res, string md5, int minimum)
    {
        if (_bundles[res] is not JsonObject known) return minimum;
        var recorded = known["ver"]?.GetValue<int>() ?? 0;
        var same = string.Equals(known["md5"]?.GetValue<string>(), md5, StringComparison.Ordinal);
        return Math.Max(minimum, same ? recorded : recorded + 1);
    }

    public void Remember(string res, string md5, int version) => _bundles[res] = new JsonObject { ["ver"] = version, ["md5"] = md5 };

    public void Write(string folder) =>
        AtomicFile.WriteAllText(Path.Combine(folder, FileName), new JsonObject { ["bundles"] = _bundles.DeepClone() }.ToJsonString(UpdatePublisher.Indented));
}
