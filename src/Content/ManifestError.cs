/*
 * Turns a JsonException into one line of text for whoever wrote the file. Describe cuts the
 * exception's path into segments and steps through the type metadata one segment at a time; the
 * type it ends on decides what the text says was expected. Syntax faults return before that walk,
 * and an unknown field or a path that goes deeper than the metadata returns during it. Missing
 * fields are recognised, and positions cut off, by matching the wording of the serializer's own
 * messages.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tamber.Content;

/// <summary>
/// A serializer fault told in a manifest's terms: the exception's JSON path is walked through the reader's own
/// type metadata to find the field and the kind of value it takes, so the text names fields, not .NET members.
/// </summary>
internal static class ManifestError
{
    public static string Describe(JsonException e, JsonTypeInfo root)
    {
        var path = e.Path ?? "$";
        // An inner JsonException comes from the reader itself, so the text is broken JSON and
        // there is no expected type to look up.
        if (e.InnerException is JsonException syntax) return $"{path}: not valid JSON: {WithoutPosition(syntax.Message)}";

        var segments = Segments(path);
        var info = root;
        // Trails info by one step: after the loop it is the type that holds the last segment,
        // which tells a dictionary entry from a field.
        var owner = root;
        for (var i = 0; i < segments.Count; i++)
        {
            var segment = segments[i];
            owner = info;
            if (info.Kind == JsonTypeInfoKind.Object)
            {
                // Case is ignored, so a name that differs from a known field only in case is not
                // reported as unknown.
                var property = info.Properties.FirstOrDefault(p => string.Equals(p.Name, segment, StringComparison.OrdinalIgnoreCase));
                if (property == null)
                    return $"{Join(segments, i)}: unknown field '{segment}'; known fields: {string.Join(", ", info.Properties.Select(p => p.Name))}";
                info = info.Options.GetTypeInfo(property.PropertyType);
            }
            else if (info.ElementType is { } element)
            {
                // ElementType is the item type of a list and the value type of a dictionary, so an
                // index or a key leads on to what it holds.
                info = info.Options.GetTypeInfo(element);
            }
            else
            {
                // A plain value has nothing below it to walk into, so the serializer's message is
                // used instead.
                return $"{path}: {WithoutPosition(e.Message)}";
            }
        }

        if (e.Message.Contains("missing required properties", StringComparison.Ordinal))
            return $"{path}: missing required field {RequiredNames(e.Message)}";
        // For "$.update.forced[2]" the segments are update, forced and [2], which gives "each item
        // of 'forced'".
        var what = segments.Count switch
        {
            0 => "the file",
            > 1 when IsIndex(segments[^1]) => $"each item of '{segments[^2]}'",
            > 1 when owner.Kind == JsonTypeInfoKind.Dictionary => $"entry '{segments[^1]}' of '{segments[^2]}'",
            _ => $"field '{segments[^1]}'",
        };
        return $"{path}: {what} must be {Expected(info)}";
    }

    /// <summary>The names a path is made of: "$.a.b[0]['c d']" gives a, b, 0, c d.</summary>
    private static List<string> Segments(string path)
    {
        var segments = new List<string>();
        var i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0) end = path.Length;
                segments.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path.IndexOf(']', i) is var close and > 0 && path[i] == '[')
            {
                var inner = path[(i + 1)..close];
                // An index keeps its brackets, "[0]", while a quoted name loses its quotes;
                // IsIndex and Join rely on that difference.
                segments.Add(inner.StartsWith('\'') && inner.EndsWith('\'') && inner.Length >= 2 ? inner[1..^1] : "[" + inner + "]");
                i = close + 1;
            }
            else
            {
                break;
            }
        }
        return segments;
    }

    private static bool IsIndex(string segment) => segment.StartsWith('[');

    private static string Join(List<string> segments, int count) =>
        "$" + string.Concat(segments.Take(count).Select(s => IsIndex(s) ? s : "." + s));

    private static string Expected(JsonTypeInfo info)
    {
        // Unwraps int? to int, so an optional number is still described as a whole number.
        var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        return info.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "an array",
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => "an object",
            _ when type == typeof(string) => "a string",
            _ when type == typeof(bool) => "true or false",
            _ when type == typeof(int) || type == typeof(long) => "a whole number",
            _ when type == typeof(double) || type == typeof(float) => "a number",
            _ => "another kind of value",
        };
    }

    /// <summary>The quoted names after "including:" in the serializer's text, which are the JSON names.</summary>
    private static string RequiredNames(string message)
    {
        var at = message.IndexOf("including:", StringComparison.Ordinal);
        return at < 0 ? "" : message[(at + "including:".Length)..].Trim().TrimEnd('.');
    }

    private static string WithoutPosition(string message)
    {
        // Cuts at either marker because the caller already puts the path and a line number,
        // counted from one, in its message.
        foreach (var marker in new[] { " Path:", " LineNumber:" })
            if (message.IndexOf(marker, StringComparison.Ordinal) is var at and >= 0) message = message[..at];
        return message.TrimEnd();
    }
}
