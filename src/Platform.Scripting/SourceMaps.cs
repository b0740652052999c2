using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tamber.Platform.Scripting;

/// <summary>
/// The inline source maps of the modules an environment compiled (a compiler's
/// "//# sourceMappingURL=data:application/json;base64," line), so that script errors name the source lines the
/// team wrote, such as TypeScript, instead of the compiled module's. A module without a map is named as it is.
/// The engine names a module in its stacks by its document's name (<see cref="ScriptEnvironment.ModuleDocument"/>:
/// its whole path), which is unique, so a module compiled again (a restart in place) replaces its map.
/// </summary>
internal sealed partial class SourceMaps(int firstLineOffset)
{
    private const string InlinePrefix = "//# sourceMappingURL=data:application/json;";

    private readonly Dictionary<string, string> _encoded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Map?> _decoded = new(StringComparer.Ordinal);

    public bool IsEmpty => _encoded.Count == 0;

    /// <summary>Keeps the inline map of the module whose document the engine names <paramref name="documentName"/>, if it has one.</summary>
    public void Remember(string documentName, string moduleText)
    {
        _decoded.Remove(documentName);
        if (InlineMap(moduleText) is { } map) _encoded[documentName] = map;
        else _encoded.Remove(documentName);
    }

    private static string? InlineMap(string moduleText)
    {
        var at = moduleText.LastIndexOf(InlinePrefix, StringComparison.Ordinal);
        if (at < 0) return null;
        var comma = moduleText.IndexOf(',', at);
        var end = moduleText.IndexOfAny(['\r', '\n'], at);
        if (comma < 0 || !moduleText.AsSpan(at, comma - at).EndsWith("base64", StringComparison.Ordinal)) return null;
        return moduleText[(comma + 1)..(end < 0 ? moduleText.Length : end)].Trim();
    }

    /// <summary>The text with every "module:line:column" of a mapped module replaced by its source's "file:line:column".</summary>
    public string Rewrite(string text) => IsEmpty ? text : Location().Replace(text, match =>
    {
        if (MapOf(match.Groups["name"].Value) is not { } map) return match.Value;
        var line = int.Parse(match.Groups["line"].ValueSpan, provider: null) - 1;
        var column = int.Parse(match.Groups["column"].ValueSpan, provider: null) - 1;
        if (line == 0) column = Math.Max(0, column - firstLineOffset);
        return map.Find(line, column) is { } found ? $"{found.Source}:{found.Line + 1}:{found.Column + 1}" : match.Value;
    });

    private Map? MapOf(string documentName)
    {
        if (_decoded.TryGetValue(documentName, out var known)) return known;
        if (!_encoded.TryGetValue(documentName, out var encoded)) return null;
        Map? map;
        try
        {
            map = Map.Read(Convert.FromBase64String(encoded));
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidDataException)
        {
            // A broken map names the compiled module, as if there were none.
            map = null;
        }
        _decoded[documentName] = map;
        return map;
    }

    // A script location as the engine writes it: "name:line:column", a passing document's name tagged " [temp]".
    [GeneratedRegex(@"(?<name>[^\s()]+?)(?: \[temp\])?:(?<line>\d+):(?<column>\d+)")]
    private static partial Regex Location();

    /// <summary>One decoded map: for each generated line, its segments (generated column, source, line, column) in column order.</summary>
    private sealed class Map(string[] sources, List<(int Column, int Source, int Line, int SourceColumn)>[] lines)
    {
        public (string Source, int Line, int Column)? Find(int line, int column)
        {
            if (line < 0 || line >= lines.Length) return null;
            (int Column, int Source, int Line, int SourceColumn)? best = null;
            foreach (var segment in lines[line])
                if (segment.Column <= column) best = segment;
                else break;
            best ??= lines[line].Count > 0 ? lines[line][0] : null;
            return best is { } s && s.Source < sources.Length ? (sources[s.Source], s.Line, s.SourceColumn) : null;
        }

        public static Map Read(byte[] json)
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var sourceRoot = root.TryGetProperty("sourceRoot", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : "";
            var sources = root.GetProperty("sources").EnumerateArray().Select(s => (sourceRoot + s.GetString()).TrimStart('/')).ToArray();
            var mappings = root.GetProperty("mappings").GetString() ?? "";
            var lines = new List<List<(int, int, int, int)>>();
            int source = 0, sourceLine = 0, sourceColumn = 0;
            foreach (var lineText in mappings.Split(';'))
            {
                var segments = new List<(int, int, int, int)>();
                var column = 0;
                foreach (var segmentText in lineText.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    var fields = Vlq(segmentText);
                    column += fields[0];
                    if (fields.Count < 4) continue;
                    (source, sourceLine, sourceColumn) = (source + fields[1], sourceLine + fields[2], sourceColumn + fields[3]);
                    segments.Add((column, source, sourceLine, sourceColumn));
                }
                lines.Add(segments);
            }
            return new Map(sources, [.. lines]);
        }

        /// <summary>The Base64 VLQ numbers of one segment.</summary>
        private static List<int> Vlq(string text)
        {
            var values = new List<int>();
            int value = 0, shift = 0;
            foreach (var c in text)
            {
                var digit = Base64Digit(c);
                value += (digit & 31) << shift;
                if ((digit & 32) != 0)
                {
                    shift += 5;
                    continue;
                }
                values.Add((value & 1) != 0 ? -(value >> 1) : value >> 1);
                (value, shift) = (0, 0);
            }
            if (values.Count == 0) throw new InvalidDataException("An empty source map segment.");
            return values;
        }

        private static int Base64Digit(char c) => c switch
        {
            >= 'A' and <= 'Z' => c - 'A',
            >= 'a' and <= 'z' => c - 'a' + 26,
            >= '0' and <= '9' => c - '0' + 52,
            '+' => 62,
            '/' => 63,
            _ => throw new InvalidDataException($"'{c}' is not a source map digit."),
        };
    }
}
