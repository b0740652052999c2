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
            var doc = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject;
            if (doc?["strings"] is JsonObject strings)
                foreach (var (k, v) in strings) if (v != null) _strings[k] = v.GetValue<string>();
            if (doc?["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) if (v != null) _ints[k] = v.GetValue<int>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            log.Error($"Settings file '{FilePath}' is unreadable and was ignored: {e.Message}");
        }
    }
}
