using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// The table files (".bean_bytes") that forced updates have installed, kept in _important.json (binary tree
/// encoding) so that the tables can be read straight from the forced folder. Names are stored as the forced
/// list gives them, with their extension: the file the forced update wrote is the file read and wiped here.
/// </summary>
public sealed class ForceManager
{
    public JsonObject json;

    private readonly string _path = PathUtil.GetConfigPath() + PathUtil.updatedConfName;

    private ForceManager()
    {
        json = Read(_path) ?? [];
        if (json[PathUtil.beanSuffix] is not JsonArray) json[PathUtil.beanSuffix] = new JsonArray();
    }

    public static ForceManager Singleton => World.Current.Singleton(static () => new ForceManager());

    /// <summary>Adds a table file by its listed name, once; other files are not tables and are ignored.</summary>
    public void AddUpdateFile(string name)
    {
        if (!name.EndsWith(PathUtil.beanSuffix, StringComparison.Ordinal)) return;
        if (json[PathUtil.beanSuffix] is not JsonArray list) json[PathUtil.beanSuffix] = list = [];
        if (list.Any(n => JsonText.AsString(n) == name)) return;
        list.Add(name);
    }

    public void UpdateEnd() => JsonBinary.Save(json, _path);

    /// <summary>Deletes every listed table file in the forced folder and saves an empty list.</summary>
    public void Clear()
    {
        foreach (var name in Names(PathUtil.beanSuffix))
        {
            var path = PathUtil.GetForceABPath(name);
            if (File.Exists(path)) File.Delete(path);
        }
        json = [];
        UpdateEnd();
    }

    public void LoadBean(Action<string, byte[]>? callback) => load(PathUtil.beanSuffix, callback);

    /// <summary>Hands every text asset of each listed bundle to the callback, in the bundle's order; a bundle that does not open is skipped and set aside as missing.</summary>
    public void load(string suffix, Action<string, byte[]>? callback)
    {
        if (callback == null) return;
        foreach (var name in Names(suffix))
        {
            var path = PathUtil.GetForceABPath(name);
            var bundle = AssetArchive.OpenFile(path);
            if (bundle == null)
            {
                // A table that no longer opens counts as missing, so the next update fetches it again.
                if (File.Exists(path)) UnreadableInstalledFile.SetAside(path);
                continue;
            }
            foreach (var asset in bundle.LoadAll())
                if (asset is TextData text) callback(text.Name, text.Bytes);
            bundle.Close(destroyLoaded: false);
        }
    }

    /// <summary>The stored names that are safe to join to the forced folder; a name of the older, extension-less form gets the suffix back.</summary>
    private List<string> Names(string suffix)
    {
        var names = new List<string>();
        if (json[suffix] is not JsonArray list) return names;
        foreach (var node in list)
        {
            var name = JsonText.AsString(node);
            if (name == null || !ResourceNames.Check(name)) continue;
            names.Add(name.Contains('.') ? name : name + suffix);
        }
        return names;
    }

    /// <summary>
    /// The stored document; a file that cannot be decoded (cut by a kill before writes were atomic, or damaged)
    /// is moved aside to "&lt;name&gt;.bad" and logged, and the list starts empty: the next completed update lists its tables again.
    /// </summary>
    private static JsonObject? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonBinary.Load(path) as JsonObject;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debugger.LogError("表格列表无法解析，已移到 " + CorruptFile.AsidePath(path) + " " + e.Message);
            if (CorruptFile.MoveAside(path) is { } failure) Debugger.LogError("表格列表无法移走 " + path + " " + failure);
            return null;
        }
    }
}
