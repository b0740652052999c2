using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// Knows which version of every bundle the device holds and which newer one the servers offer, decides
/// from that where a bundle is loaded from, and persists both maps on a save worker.
/// </summary>
public sealed class ABManager
{
    public const long saveCoolTime = 300000000;
    public const string LocalFileName = "local.conf";
    public const string ServerFileName = "server.conf";
    public const string BuiltInListResource = "buildInResList";

    private JsonObject jsonForce = [];
    private JsonObject jsonLocal = [];
    private JsonObject jsonServer = [];
    private JsonObject jsonLocalSave = [];
    private JsonObject jsonServerSave = [];
    private JsonArray jsonChange = [];
    private readonly string localPath;
    private readonly string serverPath;
    private long lastSaveTime;
    private readonly Dictionary<string, BundleCallback> callbackMap = [];
    private readonly ThreadHandler thHandler = new() { IdleTime = 100 };
    private readonly object wirteLock = new();
    private readonly World _world = World.Current;

    private ABManager()
    {
        localPath = PathUtil.GetConfigPath() + LocalFileName;
        serverPath = PathUtil.GetConfigPath() + ServerFileName;
        ABDownLoader.Singleton.OnWriteComplete = RemoveServerToLocal;
        LoadVersionConf();
    }

    public static ABManager Singleton => World.Current.Singleton(static () => new ABManager());

    public JsonObject forceInfo => jsonForce;

    internal int PendingChangeCount => jsonChange.Count;

    /// <summary>The version files as stored: each map twice (the live one and the one saves start from), force.conf if there.</summary>
    public sealed record StoredVersions(JsonObject? Local, JsonObject? LocalSave, JsonObject? Server, JsonObject? ServerSave,
        JsonObject? Force, bool ForceExists);

    public void LoadVersionConf() => ApplyVersionConf(ReadVersionFiles(localPath, serverPath, PathUtil.ForceFileListOutPath));

    /// <summary>Reads the version files on the pool, so that a long force.conf costs no frame; <see cref="ApplyVersionConf"/> takes them over.</summary>
    public PendingWork<StoredVersions> BeginReadVersionConf()
    {
        var (local, server, force) = (localPath, serverPath, PathUtil.ForceFileListOutPath);
        return PendingWork<StoredVersions>.Run(() => ReadVersionFiles(local, server, force));
    }

    /// <summary>Takes read version files over, on the main thread; the built-in list stands in for a missing or unreadable force.conf.</summary>
    public void ApplyVersionConf(StoredVersions stored)
    {
        jsonLocal = stored.Local ?? [];
        jsonLocalSave = stored.LocalSave ?? [];
        jsonServer = stored.Server ?? [];
        jsonServerSave = stored.ServerSave ?? [];

        var force = stored.ForceExists ? stored.Force : jsonForce;
        if (force == null)
        {
            var builtIn = _world.Resources.LoadText(BuiltInListResource);
            if (builtIn != null)
            {
                force = JsonText.ParseObject(builtIn, out var error);
                if (error != null) Debugger.LogError("版本文件无法解析：" + BuiltInListResource + " " + error);
            }
        }
        jsonForce = force ?? [];
    }

    private static StoredVersions ReadVersionFiles(string localPath, string serverPath, string forcePath)
    {
        JsonObject? force = null;
        var forceExists = File.Exists(forcePath);
        if (forceExists)
        {
            force = JsonText.ReadObjectFile(forcePath, out var error);
            if (error != null) Debugger.LogError("版本文件无法解析：" + forcePath + " " + error);
        }
        return new StoredVersions(ReadVersionFile(localPath), ReadVersionFile(localPath), ReadVersionFile(serverPath), ReadVersionFile(serverPath),
            force, forceExists);
    }

    /// <summary>A version file as an object; missing, undecodable (logged) or not an object counts as absent.</summary>
    private static JsonObject? ReadVersionFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonBinary.Load(path) as JsonObject;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debugger.LogError("版本文件无法解析：" + path + " " + e.Message);
            return null;
        }
    }

    public void SetServerVersion(string resName, int version)
    {
        var name = resName.ToLowerInvariant();
        jsonServer[name] = version;
        AddChange(name, 1, version);
    }

    public int GetLocalVersion(string resName) => VersionIn(jsonLocal, resName.ToLowerInvariant());

    public int GetServerVersion(string resName) => VersionIn(jsonServer, resName.ToLowerInvariant());

    /// <summary>The server version under the name as given, else under the name with the bundle suffix; -1 when neither.</summary>
    private int ServerVersionOf(string resName)
    {
        var version = GetServerVersion(resName);
        return version >= 0 || resName.Contains('.') ? version : GetServerVersion(resName + PathUtil.abSuffix);
    }

    private static int VersionIn(JsonObject map, string name) => map[name] is { } node ? JsonText.AsInt(node) : -1;

    public bool IsLoaded(string resName, int version) => jsonLocal[resName] is { } node && JsonText.AsInt(node) >= version;

    public void RemoveServerToLocal(string resName)
    {
        var name = resName.ToLowerInvariant();
        var found = jsonServer[name];
        if (found == null && !name.Contains('.'))
        {
            name += PathUtil.abSuffix;
            found = jsonServer[name];
        }
        if (found != null)
        {
            var version = JsonText.AsInt(found);
            jsonServer.Remove(name);
            jsonLocal[name] = version;
            AddChange(name, 2, version);
        }
        _SaveToLocalJson();
    }

    /// <summary>
    /// Forgets an installed copy that was set aside: a forced file leaves force.conf (so the next forced list fetches
    /// it again), a background file leaves the local versions (so the background update fetches it again).
    /// </summary>
    public void ForgetInstalled(string fileName, bool forced)
    {
        if (forced)
        {
            // A list may name a bundle without its ".ab", as the file name rule allows.
            string[] names = fileName.EndsWith(PathUtil.abSuffix, StringComparison.Ordinal) ? [fileName, fileName[..^PathUtil.abSuffix.Length]] : [fileName];
            foreach (var listed in names) jsonForce.Remove(listed);
            var path = PathUtil.ForceFileListOutPath;
            if (!File.Exists(path)) return;
            var record = JsonText.ReadObjectFile(path, out _) ?? [];
            foreach (var listed in names) record.Remove(listed);
            try
            {
                JsonText.WriteFile(path, record);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debugger.LogError("版本文件保存失败：" + path + " " + e.Message);
            }
            return;
        }
        var name = fileName.ToLowerInvariant();
        if (jsonLocal.Remove(name)) AddChange(name, 3, 0);
        SaveVersionToDisk();
    }

    public void SaveVersionToDisk()
    {
        saveJson(jsonChange);
        jsonChange = [];
    }

    public void LoadAB(string resName, BundleCallback callback, bool async)
    {
        var server = jsonServer[resName];
        var local = jsonLocal[resName];
        if (server == null && local == null)
        {
            var suffixed = resName.Contains('.') ? resName : resName + PathUtil.abSuffix;
            server = jsonServer[suffixed];
            local = jsonLocal[suffixed];
        }
        var fromDevice = jsonForce.ContainsKey(resName) || server == null
            || (local != null && JsonText.AsInt(local) >= JsonText.AsInt(server));
        if (fromDevice)
        {
            var pending = callbackMap.TryGetValue(resName, out var waiting);
            callbackMap[resName] = pending ? waiting + callback : callback;
            // One device load answers every caller; asking the loader again would load a second copy that
            // arrives after the first was handed out, finds no caller and is closed with its objects.
            if (async && pending) return;
            if (async) ABLoader.Singleton.LoadAssetBundleAsync(resName, onLocalABLoaded);
            else ABLoader.Singleton.LoadAssetBundle(resName, onLocalABLoaded);
            return;
        }
        if (!async) Debugger.LogError("服务器资源无法同步加载" + resName);
        // The version found above, also when it sits under the name with ".ab": the download URL carries it.
        ABDownLoader.Singleton.Load(resName, callback, JsonText.AsInt(server), important: true);
    }

    internal void onLocalABLoaded(string resName, Platform.Archives.AssetArchive? bundle)
    {
        if (!callbackMap.Remove(resName, out var entry))
        {
            // Served already by a synchronous load of the same name: nobody will take this one.
            bundle?.Close(destroyLoaded: true);
            return;
        }
        if (bundle != null) entry(resName, bundle);
        else ABDownLoader.Singleton.Load(resName, entry, ServerVersionOf(resName), important: true);
    }

    private void AddChange(string name, int type, int version) =>
        jsonChange.Add(new JsonObject { ["name"] = name, ["type"] = type, ["ver"] = version });

    private void _SaveToLocalJson()
    {
        var now = _world.TimeProvider.GetUtcNow().UtcTicks;
        if (!ABDownLoader.Singleton.IsFree && now - lastSaveTime <= saveCoolTime) return;
        lastSaveTime = now;
        saveJson(jsonChange);
        jsonChange = [];
    }

    private void saveJson(JsonArray arr)
    {
        thHandler.PushHandler(threadSave, arr);
        if (!thHandler.IsRunning) thHandler.Start(600000);
    }

    private void threadSave(object? obj)
    {
        if (obj is not JsonArray arr) return;
        lock (wirteLock)
        {
            foreach (var record in arr)
            {
                var name = JsonText.AsString(record?["name"]);
                if (name == null) continue;
                var version = JsonText.AsInt(record!["ver"]);
                switch (JsonText.AsInt(record["type"]))
                {
                    case 1:
                        jsonServerSave[name] = version;
                        break;
                    case 2:
                        jsonServerSave.Remove(name);
                        jsonLocalSave[name] = version;
                        break;
                    case 3:
                        jsonLocalSave.Remove(name);
                        break;
                }
            }
            // The server file follows the local one, so that a version leaves the server map on disk only once
            // the local map holds it; after a failure the next save rewrites both from the save copies.
            if (SaveFile(jsonLocalSave, localPath)) SaveFile(jsonServerSave, serverPath);
        }
    }

    private static bool SaveFile(JsonObject map, string path)
    {
        try
        {
            JsonBinary.Save(map, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("版本文件保存失败：" + path + " " + e.Message);
            return false;
        }
    }
}
