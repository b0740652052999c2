using System.Text.Json;
using System.Text.Json.Nodes;
using Tamber.Platform.Logging;

namespace Tamber.Platform.Storage;

/// <summary>
/// String and integer values by key, kept in memory and written to "settings.json" in the data folder
/// when <see cref="Save"/> is called.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Appended to the file's name when an unreadable file is moved aside for inspection.</summary>
    public const string UnreadableSuffix = CorruptFile.Suffix;

    private readonly Dictionary<string, string> _strings = [];
    private readonly Dictionary<string, int> _ints = [];

    internal SettingsStore(string dataFolder, EngineLog log)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        var stale = AtomicFile.RemoveStaleTemporaries(dataFolder, includeSubfolders: false);
        if (stale > 0) log.Info($"Removed {stale} temporary file(s) of interrupted writes from '{dataFolder}'.");
        Load(log);
    }

    public string FilePath { get; }

    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _strings[key] = value;
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _strings.Remove(key);
        _ints.Remove(key);
    }

    public void Save()
    {
        var strings = new JsonObject();
        foreach (var (k, v) in _strings) strings[k] = v;
        var ints = new JsonObject();
        foreach (var (k, v) in _ints) ints[k] = v;
        var doc = new JsonObject { ["strings"] = strings, ["ints"] = ints };
        AtomicFile.WriteAllText(FilePath, doc.ToJsonString());
    }

    private void Load(EngineLog log)
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            Read(JsonNode.Parse(File.ReadAllText(FilePath)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            // A half-read file must not leave some keys behind, and one bad file must not stop every later start.
            _strings.Clear();
            _ints.Clear();
            log.Error($"Settings file '{FilePath}' cannot be read and counts as empty: {e.Message} {MoveAside()}");
        }
    }

    private void Read(JsonNode? root)
    {
        if (root is not JsonObject doc) throw new FormatException("its root is not an object");
        foreach (var (k, v) in Section(doc, "strings")) if (v != null) _strings[k] = v.GetValue<string>();
        foreach (var (k, v) in Section(doc, "ints")) if (v != null) _ints[k] = v.GetValue<int>();
    }

    private static JsonObject Section(JsonObject doc, string name) => doc[name] switch
    {
        null => [],
        JsonObject section => section,
        _ => throw new FormatException($"\"{name}\" is not an object"),
    };

    /// <summary>Keeps the unreadable file for inspection, so the next save does not overwrite it; says where it went.</summary>
    private string MoveAside()
    {
        var aside = CorruptFile.AsidePath(FilePath);
        return CorruptFile.MoveAside(FilePath) is { } failure ? $"It could not be kept as '{aside}': {failure}" : $"It was kept as '{aside}'.";
    }
}
