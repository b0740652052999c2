/*
 * Turns a resource name into a loaded GameAsset record and hands objects out of it. A request is
 * answered from loadedAssetMap, joins a task in loadingTaskMap, or begins a new ABLoadingTask; the
 * arriving archive goes through _OnABLoaded into the _LoadABAssets coroutine, which stores the
 * record and notifies the waiting tasks. A caller therefore requests a name first, then takes the
 * object with GetLoadedObj and gives its reference back with ReturnObj. Recycled instances in
 * cachePool hold references on the same records, so pooling and collection affect each other.
 */
using System.Collections;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// The bundle side of every resource request: one loading task per name, one loaded record per bundle,
/// objects handed out against references, pooled instances, and collection by reference, idle time and memory.
/// </summary>
public sealed class ABResManager
{
    public const int cahceMaxNum = 50;
    public const int mSize = 1048576;
    /// <summary>
    /// Upper limit on the records that one GCByTime pass picks for unloading.
    /// </summary>
    public const int gcMiniNum = 20;
    /// <summary>
    /// Idle bounds in milliseconds and also the bucket keys in timeMap; MoreMinute is only a key,
    /// for records idle five minutes or longer.
    /// </summary>
    public const int oneMinute = 60000, threeMinute = 180000, fiveMinute = 300000, MoreMinute = 0;

    /// <summary>
    /// Names asked for through Request. GCByTime considers these alone, so a bundle loaded only
    /// through RequestDep is not picked by that pass itself.
    /// </summary>
    private readonly Dictionary<string, bool> logicResDic = [];
    private readonly Dictionary<string, ABLoadingTask> loadingTaskMap = [];
    private readonly Dictionary<string, GameAsset> loadedAssetMap = [];
    private readonly List<string> constResList = [];
    private readonly Dictionary<string, Stack<SceneObject>> cachePool = [];
    /// <summary>
    /// Allocation limit in megabytes; zero means _AutoGC has not chosen it yet.
    /// </summary>
    private uint GCTriggerMemory;
    private int gcTriggerNum = 20;
    private int tryGCNum;
    private readonly List<int> timeList = [];
    private readonly Dictionary<int, List<GameAsset>> timeMap = [];
    private readonly List<GameAsset> loadedAssets = [];
    private readonly List<GameAsset> toGCAssets = [];
    private readonly World _world = World.Current;

    public static ABResManager Instance => World.Current.Singleton(static () => new ABResManager());

    /// <summary>What the automatic collection asks of the device; the runtime's figures unless replaced.</summary>
    internal IMemoryProbe Memory { get; set; } = new RuntimeMemoryProbe();

    internal IReadOnlyDictionary<string, GameAsset> LoadedAssets => loadedAssetMap;

    internal IReadOnlyDictionary<string, ABLoadingTask> LoadingTasks => loadingTaskMap;

    /// <summary>Recycled instances waiting for reuse, by resource name.</summary>
    internal IReadOnlyDictionary<string, Stack<SceneObject>> Pools => cachePool;

    internal int GcTriggerNum => gcTriggerNum;

    internal uint GcTriggerMemory => GCTriggerMemory;

    public void Request(string resName, Action<string>? callBack, bool async)
    {
        logicResDic[AssetNameTool.GetAssetName(resName)] = true;
        RequestDep(resName, callBack, async, logicReq: true);
    }

    public void RequestDep(string resName, Action<string>? callBack, bool async, bool logicReq) =>
        _RealRequest(AssetNameTool.GetAssetName(resName), callBack, async, logicReq);

    /// <summary>
    /// Tries the finished record, then a running task, then a new load. The callback runs before
    /// this returns when the record is already complete.
    /// </summary>
    private void _RealRequest(string name, Action<string>? callBack, bool async, bool logicReq)
    {
        // A record enters the map before its dependencies are in, so presence alone is not enough;
        // without the allDepLoaded test the callback could run too early.
        if (loadedAssetMap.TryGetValue(name, out var loaded) && loaded.allDepLoaded)
        {
            callBack?.Invoke(name);
            return;
        }
        // A task whose record failed or already has its dependencies is over. Dropping it keeps
        // the lookup below from joining it, so a fresh task is made instead.
        if (loadingTaskMap.TryGetValue(name, out var task) && task.gameAsset is { } record && (!record.success || record.allDepLoaded))
            loadingTaskMap.Remove(name);
        if (loadingTaskMap.TryGetValue(name, out task))
        {
            task.AddFinishCallBack(callBack, async);
            return;
        }
        // Only logic requests count towards automatic collection; a bundle that pulls in ten
        // dependencies advances the counter by one.
        if (logicReq) _AutoGC();
        task = new ABLoadingTask(name, _OnABLoaded, callBack);
        // Registered before Begin, because a load that completes inside Begin makes _LoadABAssets
        // look the task up here, both for its async flag and to notify it.
        loadingTaskMap[name] = task;
        task.Begin(async);
    }

    public bool IsLoaded(string resName) =>
        loadedAssetMap.TryGetValue(AssetNameTool.GetAssetName(resName), out var record) && record.allDepLoaded;

    public bool HasCache(string resName) =>
        cachePool.TryGetValue(AssetNameTool.GetAssetName(resName), out var pool) && pool.Count > 0;

    /// <summary>
    /// A pooled instance wins over the record, whatever depName and type ask for. It brings along
    /// the reference RecycleObj took, so none is added for it; an object from the record adds one.
    /// Without a record the result is null and a warning is logged.
    /// </summary>
    public object? GetLoadedObj(string resName, string? depName, Type? type)
    {
        var name = AssetNameTool.GetAssetName(resName);
        if (cachePool.TryGetValue(name, out var pool) && pool.Count > 0)
        {
            var instance = pool.Pop();
            instance.ActiveSelf = true;
            return instance;
        }
        // With no object name given, the bundle's own normalised name is used as the object to
        // look for.
        if (string.IsNullOrEmpty(depName)) depName = name;
        if (!loadedAssetMap.TryGetValue(name, out var record))
        {
            Debugger.LogWarning("没有你要的资源，请先Request资源:" + name + "," + depName);
            return null;
        }
        record.AddRef();
        return record.GetAsset(depName, type);
    }

    /// <summary>
    /// Depends on the record being present when Request returns; if it is not, the result is null
    /// and warnings are logged.
    /// </summary>
    public object? LoadObjSync(string resName, string? depName, Type? type)
    {
        var name = AssetNameTool.GetAssetName(resName);
        if (loadedAssetMap.ContainsKey(name)) return GetLoadedObj(name, depName, type);
        Request(name, null, async: false);
        var obj = GetLoadedObj(name, depName, type);
        if (obj == null) Debugger.LogWarning("ResManager.LoadObjSync 没有找到资源 >> " + name);
        return obj;
    }

    /// <summary>
    /// Gives back one reference and unloads nothing itself; the record stays until a collection
    /// pass or GCObj takes it.
    /// </summary>
    public void ReturnObj(string resName)
    {
        var name = AssetNameTool.GetAssetName(resName);
        if (loadedAssetMap.TryGetValue(name, out var record)) record.RemoveRef();
        else Debugger.LogWarning("退还资源不在资源列表里：" + name);
    }

    public void RecycleObj(object? obj)
    {
        if (obj is not SceneObject instance) return;
        instance.ActiveSelf = false;
        // The pool is found through the instance's own name, so an instance renamed to something
        // that normalises differently lands in another pool.
        var key = AssetNameTool.GetAssetName(instance.Name);
        if (!cachePool.TryGetValue(key, out var pool)) cachePool[key] = pool = new Stack<SceneObject>();
        // With 50 instances waiting, the next one is destroyed and takes no reference.
        if (pool.Count >= cahceMaxNum)
        {
            _world.Scene.Destroy(instance);
            return;
        }
        pool.Push(instance);
        // The waiting instance holds a reference so that GCByTime leaves its record alone;
        // ClearCache gives it back when it destroys the instance.
        if (loadedAssetMap.TryGetValue(key, out var record)) record.AddRef();
    }

    public void RefreshReferenceTime(string resName)
    {
        if (loadedAssetMap.TryGetValue(AssetNameTool.GetAssetName(resName), out var record)) record.RefreshReference();
    }

    public void AddConstRes(string resName)
    {
        if (!constResList.Contains(resName)) constResList.Add(resName);
    }

    public void RemoveConstRes(string resName) => constResList.Remove(resName);

    /// <summary>
    /// Trims each pool separately to leftMax, with a negative value treated as zero. ClearCache(5)
    /// on a pool of eight destroys three instances and drops three references.
    /// </summary>
    public void ClearCache(int leftMax)
    {
        var keep = Math.Max(0, leftMax);
        foreach (var (key, pool) in cachePool)
        {
            while (pool.Count > keep)
            {
                _world.Scene.Destroy(pool.Pop());
                if (loadedAssetMap.TryGetValue(key, out var record)) record.RemoveRef();
            }
        }
    }

    public void GCObj(string resName)
    {
        var name = AssetNameTool.GetAssetName(resName);
        if (!loadedAssetMap.TryGetValue(name, out var record))
        {
            Debugger.LogWarning("GC资源不在资源列表里：" + name);
            return;
        }
        // The record leaves the map only when Unload reports success, so a refused unload keeps it
        // available.
        if (_CanGC(name) && record.Unload(checkRef: true, unloadDep: false)) loadedAssetMap.Remove(name);
    }

    public bool _CanGC(string name) => !constResList.Contains(AssetNameTool.GetAssetName(name));

    public void GCByName(string name, bool mustEqual, bool gcDep)
    {
        var key = AssetNameTool.GetAssetName(name);
        var freed = new List<string>();
        // Walks a copy, and the ContainsKey test below skips a record that left the map after the
        // copy was taken.
        foreach (var (recordName, record) in loadedAssetMap.ToArray())
        {
            var matches = recordName == key || (!mustEqual && recordName.Contains(key, StringComparison.Ordinal));
            if (!matches || !_CanGC(recordName) || !loadedAssetMap.ContainsKey(recordName)) continue;
            if (record.Unload(checkRef: true, unloadDep: gcDep)) freed.Add(recordName);
        }
        foreach (var n in freed) loadedAssetMap.Remove(n);
    }

    /// <summary>
    /// With depGC, whole passes repeat until one frees nothing, which catches records that became
    /// free during an earlier pass; otherwise there is a single pass.
    /// </summary>
    public void GC(bool depGC)
    {
        while (true)
        {
            var freed = new List<string>();
            foreach (var (name, record) in loadedAssetMap)
                if (_CanGC(name) && record.Unload(checkRef: true, unloadDep: false)) freed.Add(name);
            foreach (var n in freed) loadedAssetMap.Remove(n);
            if (freed.Count == 0 || !depGC) return;
        }
    }

    /// <summary>
    /// Sorts records by idle time and unloads the longest idle first, up to gcMiniNum of them.
    /// </summary>
    public void GCByTime()
    {
        if (timeList.Count == 0)
        {
            // Ascending idle order with the open-ended bucket last; the selection loop below runs
            // backwards and relies on it.
            timeList.AddRange([oneMinute, threeMinute, fiveMinute, MoreMinute]);
            foreach (var bound in timeList) timeMap[bound] = [];
        }
        else
        {
            foreach (var bucket in timeMap.Values) bucket.Clear();
        }
        var now = GameAsset.NowMilliseconds(_world);
        loadedAssets.Clear();
        loadedAssets.AddRange(loadedAssetMap.Values);
        foreach (var record in loadedAssets)
        {
            if (!logicResDic.ContainsKey(record.resName)) continue;
            var idle = now - record.lastRefTime;
            // An idle time of 200000 ms is past three minutes but under five, so it goes to the
            // fiveMinute bucket; 300000 ms goes to MoreMinute.
            var bound = idle < oneMinute ? oneMinute : idle < threeMinute ? threeMinute : idle < fiveMinute ? fiveMinute : MoreMinute;
            timeMap[bound].Add(record);
        }
        toGCAssets.Clear();
        // Younger buckets are reached while fewer than 20 records are picked, so even one used
        // seconds ago can go if it has no references.
        for (var i = timeList.Count - 1; i >= 0 && toGCAssets.Count < gcMiniNum; i--)
        {
            foreach (var record in timeMap[timeList[i]])
            {
                if (record.refNum > 0 || !_CanGC(record.resName)) continue;
                toGCAssets.Add(record);
                if (toGCAssets.Count >= gcMiniNum) break;
            }
        }
        foreach (var record in toGCAssets)
        {
            // An earlier unload in this loop runs with unloadDep and may have taken this record
            // out, so the map must still hold this very object.
            if (!loadedAssetMap.TryGetValue(record.resName, out var current) || current != record) continue;
            record.Unload(checkRef: true, unloadDep: true);
            loadedAssetMap.Remove(record.resName);
        }
        toGCAssets.Clear();
    }

    /// <summary>
    /// Does real work only on every gcTriggerNum-th call. The first check comes on call 20; if that
    /// sets the interval to 40, the next comes on call 60.
    /// </summary>
    public void _AutoGC()
    {
        tryGCNum++;
        if (tryGCNum < gcTriggerNum) return;
        tryGCNum -= gcTriggerNum;
        var memory = Memory;
        if (memory.AllocatedBytes is { } allocated)
        {
            var allocatedMb = (uint)(allocated / mSize);
            if (GCTriggerMemory == 0)
            {
                var systemMb = memory.SystemMemoryMegabytes;
                (GCTriggerMemory, gcTriggerNum) = systemMb < 2200 ? (700u, 20) : (1024u, 40);
            }
            // Whole megabytes are compared, so with a limit of 700 collection starts at 701, or
            // earlier when the device reports low memory.
            if (GCTriggerMemory >= allocatedMb && !memory.IsLowMemory) return;
            GCByTime();
            // Runs after GCByTime, so records released by destroying pooled instances here wait
            // for a later pass.
            ClearCache(5);
            memory.UnloadUnusedAssets();
            return;
        }
        // Without an allocation figure only the low memory signal triggers collection, and the
        // pools are then emptied completely.
        if (!memory.IsLowMemory) return;
        GCByTime();
        ClearCache(0);
        memory.UnloadUnusedAssets();
    }

    public void DebugAllAssetRefNow()
    {
        var log = _world.Log;
        log.Warning("当前引用计数：----------------------↓↓↓↓--------------------------" + loadedAssetMap.Count);
        foreach (var (name, record) in loadedAssetMap)
            log.Warning("resName:" + name + "\trefNum: " + record.refNum + "\trefNumMax:" + record.refNumMax + "\tlastRefTime:" + record.lastRefTime);
    }

    private void _OnABLoaded(string name, AssetArchive? bundle)
    {
        if (loadedAssetMap.ContainsKey(name))
        {
            Debugger.LogError("==========资源加载重复了？？？？:" + name);
            // The record already stored stays in use; the second archive is closed together with
            // its objects.
            bundle?.Close(destroyLoaded: true);
            return;
        }
        CoroutineManager.Singleton.startCoroutine(_LoadABAssets(name, bundle));
    }

    /// <summary>
    /// A null bundle still yields a record, with no objects, so that waiting tasks are notified
    /// rather than left hanging.
    /// </summary>
    private IEnumerator _LoadABAssets(string name, AssetArchive? bundle)
    {
        IReadOnlyList<Asset> objects = [];
        if (bundle != null)
        {
            if (!loadingTaskMap.TryGetValue(name, out var task)) Debugger.LogError("!!! loadingTaskMap中找不到任务:" + name);
            if (task != null && task.GetAsync())
            {
                var operation = bundle.LoadAllAsync();
                yield return operation;
                objects = operation.Assets;
            }
            else
            {
                Debugger.Log("同步加载" + name);
                objects = bundle.LoadAll();
            }
            // Closes the archive but keeps the objects, which the new record holds from here on.
            bundle.Close(destroyLoaded: false);
        }
        var record = new GameAsset(name, [.. objects]);
        // Checked again because another load of the same name may have stored its record while
        // this coroutine was waiting.
        if (loadedAssetMap.ContainsKey(name))
        {
            Debugger.LogError("==========资源加载重复了？？？？:" + name);
            yield break;
        }
        loadedAssetMap[name] = record;
        // Each task is told, not just the one of this name, since others may be waiting for this
        // record as a dependency. The copy allows removal here and new requests from callbacks;
        // the record is stored first so those callbacks can find it.
        foreach (var (taskName, task) in loadingTaskMap.ToArray())
            if (task.NotifyResLoaded(record)) loadingTaskMap.Remove(taskName);
    }
}
