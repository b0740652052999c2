/*
 * Turns the manifest bytes of an asset archive into an ordered list of entries, or refuses them
 * whole. Checks run from the outside in: JSON syntax, format tag, version, asset list, then each
 * asset. Every refusal is an InvalidDataException whose text starts in mid-sentence, because
 * AssetArchive logs it after its own "is not an asset archive:".
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamber.Platform.Archives;

/// <summary>The manifest entry of an asset archive: the format tag, its version and the assets in order; the producing side writes it.</summary>
public static class ArchiveManifest
{
    public const string EntryName = "tamber-archive.json";
    public const string FormatTag = "tamber-archive";
    public const int Version = 1;
    public const string AssetFolder = "assets/";

    /// <summary>The listed assets; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static IReadOnlyList<ArchiveEntry> Read(byte[] json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"its manifest {EntryName} is not JSON ({e.Message})");
        }
        if (root is not JsonObject obj || Text(obj, "format") != FormatTag)
            throw new InvalidDataException($"its manifest {EntryName} does not name the format \"{FormatTag}\"");
        // A missing or non-integer version becomes -1 and so fails the next check.
        var version = obj["version"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : -1;
        if (version != Version) throw new InvalidDataException($"its format version {version} is not {Version}");
        if (obj["assets"] is not JsonArray assets) throw new InvalidDataException($"its manifest {EntryName} has no asset list");
        var result = new List<ArchiveEntry>(assets.Count);
        foreach (var item in assets)
        {
            // One bad asset rejects the whole manifest. Earlier items were all added, so
            // result.Count is the zero-based position of the bad one.
            if (item is not JsonObject a || Text(a, "name") is not { Length: > 0 } name || Text(a, "kind") is not { Length: > 0 } kind
                || Text(a, "entry") is not { Length: > 0 } path)
                throw new InvalidDataException($"asset {result.Count} of its manifest lacks a name, kind or entry");
            // Size is optional: absent or not an integer, it reads as 0.
            var size = a["size"] is JsonValue s && s.TryGetValue<long>(out var l) ? l : 0;
            result.Add(new ArchiveEntry(name, kind, path, size));
        }
        return result;
    }

    /// <summary>
    /// Gives null for an absent key and for a non-string value alike, so a number is not accepted
    /// as a name.
    /// </summary>
    private static string? Text(JsonObject obj, string key) =>
        obj[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
