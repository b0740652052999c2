using System.Text.Json;

namespace Tamber.Platform.Assets;

/// <summary>
/// The animations of a skeleton's JSON export: the members of its top-level "animations" object, each
/// as long as the latest "time" found inside it. The binary export is not read on the desktop.
/// </summary>
internal static class SkeletonAnimations
{
    /// <summary>The data's JSON text past a byte-order mark, which the JSON reader refuses; every reader of a skeleton's JSON starts here.</summary>
    public static ReadOnlyMemory<byte> Json(SkeletonData data) =>
        data.Data.AsSpan().StartsWith("\uFEFF"u8) ? data.Data.AsMemory(3) : data.Data;

    public static OrderedDictionary<string, float> Read(SkeletonData data)
    {
        var json = Json(data);
        var first = json.Span.TrimStart(" \t\r\n"u8);
        if (first.IsEmpty || first[0] != (byte)'{')
            throw new NotSupportedException($"Skeleton data '{data.Name}' is in the binary export, which the desktop engine cannot read; export the skeleton as JSON.");
        try
        {
            using var document = JsonDocument.Parse(json);
            var animations = new OrderedDictionary<string, float>(StringComparer.Ordinal);
            if (document.RootElement.TryGetProperty("animations", out var list) && list.ValueKind == JsonValueKind.Object)
                foreach (var a in list.EnumerateObject()) animations[a.Name] = LatestTime(a.Value);
            return animations;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Skeleton data '{data.Name}' is not valid JSON: {e.Message}", e);
        }
    }

    private static float LatestTime(JsonElement e)
    {
        var latest = 0f;
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // A "time" that is not a number is searched like any other member.
                    if (p.Name == "time" && p.Value.ValueKind == JsonValueKind.Number) latest = Math.Max(latest, p.Value.GetSingle());
                    else latest = Math.Max(latest, LatestTime(p.Value));
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) latest = Math.Max(latest, LatestTime(item));
                break;
        }
        // A number too large for a float reads as infinity; its subtree then counts as 0.
        return float.IsFinite(latest) ? latest : 0;
    }
}
