using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tamber.Platform.Storage;

namespace Tamber.Formats.Json;

/// <summary>
/// JSON text by the shell's conventions: documents are written compact with every scalar as a JSON
/// string, numbers and numeric strings read alike, booleans read leniently, and a text that does not
/// parse counts as absent. State files are replaced atomically.
/// </summary>
public static class JsonText
{
    private static readonly JsonDocumentOptions s_readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions s_writeOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>The parsed document, or null with <paramref name="error"/> saying why when the text does not parse.</summary>
    public static JsonNode? Parse(string? text, out string? error)
    {
        error = null;
        if (text == null)
        {
            error = "no text";
            return null;
        }
        try
        {
            var node = JsonNode.Parse(text, documentOptions: s_readOptions);
            // Objects are filled lazily; walking the tree now surfaces a duplicate key here, not at the caller.
            Materialize(node);
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The document's root object; null when the text does not parse (with <paramref name="error"/>) or its root is not an object.</summary>
    public static JsonObject? ParseObject(string? text, out string? error) => Parse(text, out error) as JsonObject;

    /// <summary>
    /// The file's root object, or null: silently when the file does not exist or its root is not an
    /// object, with <paramref name="error"/> naming the file when it cannot be read or parsed.
    /// </summary>
    public static JsonObject? ReadObjectFile(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"'{path}': {e.Message}";
            return null;
        }
        var root = ParseObject(text, out var parseError);
        if (parseError != null) error = $"'{path}': {parseError}";
        return root;
    }

    /// <summary>Compact JSON text of <paramref name="node"/> with every scalar written as a string.</summary>
    public static string Write(JsonNode? node)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_writeOptions)) WriteNode(writer, node);
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static readonly JsonSerializerOptions s_asIsOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Compact JSON text of <paramref name="node"/> as it stands (numbers and booleans keep their kind), for the scripts.</summary>
    public static string WriteAsIs(JsonNode? node) => node?.ToJsonString(s_asIsOptions) ?? "null";

    /// <summary>Replaces the file with the document's text, atomically.</summary>
    public static void WriteFile(string path, JsonNode? node) => AtomicFile.WriteAllText(path, Write(node));

    /// <summary>The text of a scalar (a string as it stands, a number as written, true/false); null for anything else.</summary>
    public static string? AsString(JsonNode? node)
    {
        if (node is not JsonValue value) return null;
        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                return value.TryGetValue<string>(out var s) ? s : value.ToString();
            case JsonValueKind.Number:
                return value.ToJsonString();
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            default:
                return null;
        }
    }

    /// <summary>A number or numeric string as a 32-bit integer; 0 when absent or not an integer.</summary>
    public static int AsInt(JsonNode? node) =>
        int.TryParse(AsString(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>A number or numeric string as a 64-bit integer; 0 when absent or not an integer.</summary>
    public static long AsLong(JsonNode? node) =>
        long.TryParse(AsString(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>"true"/"false" in any letter case; other non-empty text is true; empty or absent is false.</summary>
    public static bool AsBool(JsonNode? node) => ReadBool(AsString(node));

    /// <summary>The lenient boolean reading of a text, shared with the binary tree encoding.</summary>
    internal static bool ReadBool(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    private static void WriteNode(Utf8JsonWriter writer, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                writer.WriteStartObject();
                foreach (var (key, child) in obj)
                {
                    writer.WritePropertyName(key);
                    WriteNode(writer, child);
                }
                writer.WriteEndObject();
                break;
            case JsonArray array:
                writer.WriteStartArray();
                foreach (var child in array) WriteNode(writer, child);
                writer.WriteEndArray();
                break;
            default:
                var text = AsString(node);
                if (text == null) writer.WriteNullValue();
                else writer.WriteStringValue(text);
                break;
        }
    }

    private static void Materialize(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj) Materialize(child);
                break;
            case JsonArray array:
                foreach (var child in array) Materialize(child);
                break;
        }
    }
}
