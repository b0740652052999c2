using System.Text;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// The loaded objects of one closed bundle: indexed by in-bundle key (two objects may share a key,
/// told apart by type), its main object and revert list, and the reference count and last use that
/// collection decides on.
/// </summary>
public sealed class GameAsset
{
    private Asset[]? allAssets;
    private readonly Dictionary<string, Asset> assetsMap1 = [];
    private readonly Dictionary<string, Asset> assetsMap2 = [];
    private readonly World _world = World.Current;

    private sealed class ProcessState
    {
        public readonly StringBuilder builder = new(128);
        public readonly Dictionary<string, string> assetNameMap = new(StringComparer.Ordinal);
    }

    public GameAsset(string resourceName, Asset[]? objs)
    {
        resName = resourceName;
        allAssets = objs;
        success = objs is { Length: > 0 };
        foreach (var obj in objs ?? [])
        {
            if (obj is AssetHolder h) holder = h;
            var key = Compact(obj.Name);
            // Only the object's name is compacted, so resourceName must already be lower case and
            // free of spaces to match; the first match wins.
            if (mainAsset == null && key == resourceName) mainAsset = obj;
            // A third object with the same key is only logged: GetAsset cannot find it, but Unload
            // still destroys it through allAssets.
            if (!assetsMap1.TryAdd(key, obj) && !assetsMap2.TryAdd(key, obj))
                Debugger.LogWarning("ab内多个资源同名");
        }
        if (holder == null) allDepLoaded = true;
    }

    public string resName { get; }

    public Asset? mainAsset { get; }

    public AssetHolder? holder { get; }

    public int refNum { get; private set; }

    public bool success { get; }

    public int refNumMax { get; private set; }

    public long lastRefTime { get; private set; }

    public bool allDepLoaded { get; set; }

    internal IReadOnlyList<Asset>? AllAssets => allAssets;

    public Asset? GetAsset(string name, Type? type)
    {
        if (allAssets == null) return null;
        var state = _world.Singleton<ProcessState>();
        if (!state.assetNameMap.TryGetValue(name, out var lookup))
        {
            lookup = Compact(name);
            state.assetNameMap[name] = lookup;
        }
        // The type must match exactly; a base class does not. If both maps hold "hero", a null
        // type returns the entry of assetsMap1, while the second object's type falls through to
        // assetsMap2.
        if (assetsMap1.TryGetValue(lookup, out var first) && (type == null || first.GetType() == type)) return first;
        if (assetsMap2.TryGetValue(lookup, out var second) && (type == null || second.GetType() == type)) return second;
        Debugger.LogError(resName + " 中不存在资源：" + lookup + (type != null ? " >> 类型：" + type.Name : ""));
        return null;
    }

    public void AddRef(bool dep = false)
    {
        refNum++;
        // The peak never drops: two AddRef calls and one RemoveRef leave refNum 1 and refNumMax 2.
        refNumMax = Math.Max(refNumMax, refNum);
        lastRefTime = NowMilliseconds(_world);
    }

    public void RefreshReference() => lastRefTime = NowMilliseconds(_world);

    /// <summary>
    /// Leaves lastRefTime alone, so it still tells when the last AddRef or RefreshReference came.
    /// </summary>
    public void RemoveRef(bool dep = false) => refNum--;

    public bool Unload(bool checkRef, bool unloadDep)
    {
        if (checkRef && refNum > 0) return false;
        foreach (var record in holder?.holdList ?? [])
        {
            if (!ABLoadingTask.RequestsDependency(record.type) || record.paramList is not { Count: > 0 } ps) continue;
            ABResManager.Instance.ReturnObj(ps[0]);
            if (unloadDep) ABResManager.Instance.GCObj(ps[0]);
        }
        foreach (var obj in allAssets ?? []) obj.Destroy();
        // From here on GetAsset returns null without logging an error.
        allAssets = null;
        assetsMap1.Clear();
        assetsMap2.Clear();
        return true;
    }

    /// <summary>Local wall-clock time in milliseconds since the year 1, as the collector compares it.</summary>
    internal static long NowMilliseconds(World world) => world.TimeProvider.GetLocalNow().DateTime.Ticks / 10000;

    private string Compact(string name)
    {
        var sb = _world.Singleton<ProcessState>().builder.Clear();
        foreach (var c in name)
            if (c != ' ') sb.Append(char.ToLowerInvariant(c));
        return sb.ToString();
    }
}
