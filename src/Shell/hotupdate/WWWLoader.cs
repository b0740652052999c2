using System.Collections;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Formats.Names;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Net;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Platform.Work;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// The one queue for plain downloads of the hot-update road: the request queue with ten routines at most, duplicate
/// URLs merged, waiting ones taken by priority, bytes (or null on failure) handed back to each caller on its own, guarded. An optional cache keeps small
/// bodies by file name and version; cached files and their list are replaced atomically.
/// </summary>
public sealed class WWWLoader
{
    /// <summary>One queued or running URL: its chained progress callbacks, version, cache use and priority (the queue keeps the completion callbacks).</summary>
    public sealed class loadInfo
    {
        public Action<string, float>? updateCb;
        public bool useCache;
        public string? version;
        public int priority;
        public HttpGetOptions? options;
    }

    private bool m_usecache;
    public string listName = "98.98";
    public long MaxCacheFileSize = 1048576;
    public long MaxCacheDiskSize = 10485760;
    public string cachePath = World.Current.Folders.DataFolder + "/98/";
    public readonly Dictionary<string, string> cacheVersionMap = new(StringComparer.Ordinal);
    private readonly RequestQueue<string, loadInfo, byte[]?> _queue;

    public WWWLoader() => _queue = new RequestQueue<string, loadInfo, byte[]?>(10, loadwww, body => CoroutineManager.Singleton.startCoroutine(body),
        new WaitSeconds(1), CallbackFailed, StringComparer.Ordinal);

    public static WWWLoader Singleton => World.Current.Singleton<WWWLoader>();

    /// <summary>Queue routines alive.</summary>
    public int nowNum => _queue.RunnerCount;

    /// <summary>Most queue routines at once.</summary>
    public int maxNum
    {
        get => _queue.Limit;
        set => _queue.Limit = value;
    }

    /// <summary>Every URL that is queued or in flight.</summary>
    public IReadOnlyDictionary<string, RequestQueue<string, loadInfo, byte[]?>.Request> loadingMap => _queue.Known;

    /// <summary>URLs waiting to be started, in pick order.</summary>
    public IEnumerable<string> loadingList => _queue.Waiting.Select(r => r.Key);

    /// <summary>True while URLs wait for a free routine: they are taken highest priority first, in call order within one.</summary>
    public bool needSort => _queue.WaitingCount > 0;

    /// <summary>Set by <see cref="ReleaseCoroutine"/> until the next download: idle queue routines end.</summary>
    public bool releaseCor => _queue.Released;

    public bool UseCache
    {
        get => m_usecache;
        set
        {
            // Setting false stops reads and writes of the cache but leaves its files and records
            // in place.
            m_usecache = value;
            if (value) initCache();
        }
    }

    private string CacheListPath => cachePath + listName;

    /// <summary>Queues a download; <paramref name="options"/> bound it (a listed file's size as its byte limit).</summary>
    public void Download(string path, Action<string, byte[]?>? callback, Action<string, float>? onUpdate, string? version, bool fromCache, int priority, HttpGetOptions? options = null)
    {
        if (_queue.TryGet(path, out var known))
        {
            known.Data.updateCb += onUpdate;
            if (known.Data.version != version) Debugger.LogError("已经有不同同版本号的www在加载了 " + known.Data.version + " " + path);
            _queue.Enqueue(path, known.Data, callback);
            return;
        }
        _queue.Enqueue(path, new loadInfo { updateCb = onUpdate, version = version, useCache = fromCache, priority = priority, options = options }, callback, priority);
    }

    public void ReleaseCoroutine()
    {
        World.Current.Log.Info("下载协程关闭");
        _queue.Release();
    }

    private IEnumerator loadwww(RequestQueue<string, loadInfo, byte[]?>.Request queued)
    {
        var path = queued.Key;
        var info = queued.Data;
        var key = CacheKey(path);
        var serverUrl = string.IsNullOrEmpty(info.version) ? path : path + "?" + info.version;
        var fromCache = info.useCache && m_usecache && key != null
            && cacheVersionMap.TryGetValue(key, out var cachedVersion) && cachedVersion == info.version
            && File.Exists(cachePath + key);
        var url = fromCache ? "file://" + cachePath + key : serverUrl;
        if (fromCache) Debugger.LogError("从缓存读取 " + url);

        var request = World.Current.Http.Get(url, info.options);
        yield return request;
        Report(info.updateCb, path, request.Progress);

        if (fromCache && !Succeeded(request))
        {
            Debugger.LogError("cache 转从服务器拉 " + key + " " + request.Error);
            TryDelete(cachePath + key);
            request = World.Current.Http.Get(serverUrl, info.options);
            yield return request;
            Report(info.updateCb, path, request.Progress);
            fromCache = false;
        }

        if (!Succeeded(request))
        {
            Debugger.LogError("下载失败 " + serverUrl + " " + (request.Error ?? "HTTP " + request.StatusCode));
            queued.Complete(null);
            yield break;
        }

        Report(info.updateCb, path, 1f);
        var body = request.Bytes;
        queued.Complete(body);
        if (m_usecache && !fromCache && info.useCache && key != null && body.LongLength <= MaxCacheFileSize)
            yield return StoreInCache(key, info.version ?? "", body);
    }

    /// <summary>
    /// The file is replaced first and recorded after, so the list never names a version whose body is not
    /// complete on disk; an older record of the name is dropped before its file is touched.
    /// </summary>
    private IEnumerator StoreInCache(string key, string version, byte[] body)
    {
        if (cacheVersionMap.Remove(key)) saveCacheList();
        var target = cachePath + key;
        var write = PendingWork.Run(() => AtomicFile.WriteAllBytes(target, body));
        yield return write;
        // After a failed write the name has no record in cacheVersionMap, so the next request for
        // it goes to the server.
        if (write.Error is { } failed)
        {
            Debugger.LogError("WWWLoader 写文件失败 " + target + " " + failed.Message);
            yield break;
        }
        cacheVersionMap[key] = version;
        saveCacheList();
    }

    public void initCache()
    {
        Directory.CreateDirectory(cachePath);
        // Records already in memory are newer than the list file and are not overwritten by it,
        // which makes repeated calls harmless to them. A list that cannot be read or parsed leaves
        // the map empty.
        if (cacheVersionMap.Count > 0 || !File.Exists(CacheListPath)) return;
        string text;
        try
        {
            text = File.ReadAllText(CacheListPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("WWWLoader cache 读文件失败 " + CacheListPath + " " + e.Message);
            return;
        }
        if (JsonText.Parse(text, out var error) is not JsonArray list)
        {
            Debugger.LogError("WWWLoader cache 列表无效 " + CacheListPath + " " + (error ?? "not an array"));
            return;
        }
        foreach (var element in list)
        {
            var name = JsonText.AsString(element?["name"]);
            // Names from the list are later joined to cachePath to read and delete files, so one
            // that is no plain file name is skipped.
            if (name != null && IsCacheName(name)) cacheVersionMap[name] = JsonText.AsString(element?["ver"]) ?? "";
        }
    }

    public void saveCacheList()
    {
        if (cacheVersionMap.Count == 0) return;
        var list = new JsonArray();
        foreach (var (name, ver) in cacheVersionMap) list.Add(new JsonObject { ["name"] = name, ["ver"] = ver });
        try
        {
            JsonText.WriteFile(CacheListPath, list);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("WWWLoader cache 写文件失败 " + CacheListPath + " " + e.Message);
        }
        // With the default sizes the eleventh entry empties the whole cache, including the file
        // just stored; there is no removal of single old entries.
        if (cacheVersionMap.Count > MaxCacheDiskSize / MaxCacheFileSize) ClearCache();
    }

    public void ClearCache()
    {
        // Loads the saved names if none are in memory, as otherwise the files of an earlier run
        // would not be found for deletion.
        initCache();
        // The list goes before the files it names, so a stop halfway leaves no list pointing at
        // deleted files.
        TryDelete(CacheListPath);
        foreach (var name in cacheVersionMap.Keys) TryDelete(cachePath + name);
        cacheVersionMap.Clear();
    }

    /// <summary>
    /// Empties the cache completely whatever its size; it does not trim down to a limit.
    /// </summary>
    public void clearCaheToMaxDiskSize() => ClearCache();

    /// <summary>
    /// Only status 200 counts, so any other answer, even another 2xx, is handled as a failure.
    /// </summary>
    private static bool Succeeded(HttpGet request) => request.Error == null && request.StatusCode == 200;

    /// <summary>The URL's file name, or null when it cannot name a file of the cache folder.</summary>
    private static string? CacheKey(string url)
    {
        // Folders do not count: "x/a.bin" and "y/a.bin" both give "a.bin" and so share one cache
        // file and record.
        var key = url[(url.LastIndexOf('/') + 1)..];
        return IsCacheName(key) ? key : null;
    }

    private static bool IsCacheName(string name) => name != "." && !name.Contains('/') && SafeResourceName.Problem(name) == null;

    /// <summary>Each chained caller is called on its own, so one that throws cannot keep the others from their report.</summary>
    private static void Report(Action<string, float>? callbacks, string path, float progress)
    {
        if (callbacks == null) return;
        foreach (var callback in callbacks.GetInvocationList())
        {
            try
            {
                ((Action<string, float>)callback)(path, progress);
            }
            catch (Exception e)
            {
                CallbackFailed(e);
            }
        }
    }

    private static void CallbackFailed(Exception e) => Debugger.LogError("WWWLoader 回调出错 " + e.Message + "\n" + e.StackTrace);

    /// <summary>
    /// A file that is missing is no error, and one that cannot be deleted is logged and left, so
    /// ClearCache goes on to the next name.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("WWWLoader 删除文件失败 " + path + " " + e.Message);
        }
    }
}
