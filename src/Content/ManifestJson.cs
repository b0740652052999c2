using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tamber.Content;

/// <summary>
/// Reads the JSON files people write (demo, publish and pack manifests, UI package sources) through
/// <see cref="ContentJson"/>. Every fault becomes one <see cref="InvalidDataException"/> in the file's own terms:
/// the file, the JSON path and the field, never the types the file is read into.
/// </summary>
internal static class ManifestJson
{
    public static T Read<T>(string path, JsonTypeInfo<T> type) where T : class => Parse(File.ReadAllText(path), path, type);

    public static T Parse<T>(string json, string path, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(json, type) ?? throw new InvalidDataException($"{path}: the file holds null, not an object.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}{LineOf(e)}: {ManifestError.Describe(e, type)}", e);
        }
    }

    private static string LineOf(JsonException e) => e.LineNumber is { } line ? $", line {line + 1}" : "";
}
