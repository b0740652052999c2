/*
 * Builds an asset archive's manifest as indented UTF-8 JSON: format tag and version first, then
 * one object per entry, in the order given.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tamber.Platform.Archives;

namespace Tamber.Content.Archives;

/// <summary>Writes the manifest entry that <see cref="ArchiveManifest.Read"/> reads.</summary>
public static class ArchiveManifestWriter
{
    public static byte[] Write(IEnumerable<ArchiveEntry> entries)
    {
        var assets = new JsonArray();
        // The "entry" key holds the asset's path inside the zip, which can differ from its name.
        foreach (var e in entries)
            assets.Add(new JsonObject { ["name"] = e.Name, ["kind"] = e.Kind, ["entry"] = e.Path, ["size"] = e.Size });
        var root = new JsonObject { ["format"] = ArchiveManifest.FormatTag, ["version"] = ArchiveManifest.Version, ["assets"] = assets };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }
}
