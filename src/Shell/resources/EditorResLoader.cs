using System.Collections;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Resources;

/// <summary>
/// Loads resources without bundles: built-in resources by path, loose and remote files by URL, decoded
/// by the kind each request expects. Objects are kept by exact URL; queued URLs are fetched one at a
/// time, list 0 first, by a pump that starts with the first queued URL.
/// </summary>
public sealed class EditorResLoader
{
    public const int QueueCount = 5;

    private const string BuiltInMarker = "Resources";

    private sealed class ProcessState
    {
        public int TimeOut = 60;
    }

    private readonly Dictionary<string, object?> _loadedRes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadResInfo> _loadingMap = new(StringComparer.Ordinal);
    private readonly List<List<string>> _loadingList = [.. Enumerable.Range(0, QueueCount).Select(_ => new List<string>())];
    private int _toLoadNum;
    private long _pumpId = -1;
    private string? _inFlight;

    public static EditorResLoader Instance => World.Current.Singleton<EditorResLoader>();

    /// <summary>Seconds a request may take from sending to the last byte; 0 or less leaves the HTTP service's own deadline.</summary>
    public static int TimeOut
    {
        get => World.Current.Singleton<ProcessState>().TimeOut;
        set => World.Current.Singleton<ProcessState>().TimeOut = value;
    }

    internal int ToLoadNum => _toLoadNum;

    internal int IdleWakeUps { get; private set; }

    /// <summary>
    /// Starts a built-in load of the URL's built-in path and keeps the load itself under the URL (its
    /// <see cref="BuiltInLoad.Asset"/> once done). A URL that names no built-in resource is ignored, without a callback.
    /// </summary>
    public void Load(string url, Type? type, Action<string>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!_loadedRes.ContainsKey(url))
        {
            if (!url.Contains(BuiltInMarker, StringComparison.Ordinal)) return;
            _loadedRes[url] = World.Current.Resources.LoadAsync(BuiltInPath(url));
        }
        onComplete?.Invoke(url);
    }

    public object? GetRes(string url) => _loadedRes.GetValueOrDefault(url);

    public bool HasRes(string url) => _loadedRes.ContainsKey(url);

    /// <summary>Forgets the URL's object so a later download stores afresh; the object itself stays with whoever holds it.</summary>
    public void ClearRes(string url) => _loadedRes.Remove(url);

    /// <summary>
    /// Queues a URL for download in list <paramref name="priority"/> (0 first, 4 last). A URL already
    /// waiting or in flight keeps its place and kind; the callback joins the ones it will call.
    /// </summary>
    public void Enqueue(string url, Type? type, Action<string>? complete, int priority = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentOutOfRangeException.ThrowIfNegative(priority);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(priority, QueueCount);
        if (_loadingMap.TryGetValue(url, out var pending))
        {
            pending.complete += complete;
            return;
        }
        var record = LoadResInfo.getFromPool();
        record.oriUrl = url;
        record.type = type;
        record.complete = complete;
        _loadingMap[url] = record;
        _loadingList[priority].Add(url);
        _toLoadNum++;
        EnsurePump();
    }

    /// <summary>Starts the pump once; again only when its manager was destroyed, taking back the URL it had in flight.</summary>
    private void EnsurePump()
    {
        if (CoroutineManager.mCoroutines.ContainsKey(_pumpId)) return;
        if (_inFlight != null && _loadingMap.ContainsKey(_inFlight))
        {
            _loadingList[0].Insert(0, _inFlight);
            _toLoadNum++;
        }
        _inFlight = null;
        _pumpId = CoroutineManager.Singleton.startCoroutine(loadQueue());
    }

    public IEnumerator loadQueue()
    {
        while (true)
        {
            if (_toLoadNum <= 0)
            {
                yield return new WaitSeconds(1);
                IdleWakeUps++;
                continue;
            }
            var url = TakeNext();
            yield return download(url);
        }
    }

    private string TakeNext()
    {
        var list = _loadingList.First(l => l.Count > 0);
        var url = list[0];
        list.RemoveAt(0);
        _toLoadNum--;
        return url;
    }

    public IEnumerator download(string url)
    {
        if (!_loadingMap.TryGetValue(url, out var record)) yield break;
        _inFlight = url;
        if (url.Contains(BuiltInMarker, StringComparison.Ordinal))
        {
            var load = World.Current.Resources.LoadAsync(BuiltInPath(url));
            yield return load;
            // A load that found nothing is a failure: stored, its null would keep every later object out.
            if (load.Asset != null) _loadedRes.TryAdd(url, load.Asset);
            else Debugger.LogError("[WebResouceLoader]:加载内置资源失败，url:" + url + ", reason:" + load.Error);
            _loadingMap.Remove(url);
            _inFlight = null;
            Finish(record, url);
            yield break;
        }
        var request = World.Current.Http.Get(RequestTarget(url), RequestOptions());
        try
        {
            yield return request;
            _loadingMap.Remove(url);
            _inFlight = null;
            var error = request.Error;
            object? result = null;
            if (error == null)
            {
                try
                {
                    result = Decode(request, record.type, url);
                }
                catch (InvalidDataException e)
                {
                    error = e.Message;
                }
            }
            if (error == null) _loadedRes.TryAdd(url, result);
            else Debugger.LogError("[WebResouceLoader]:下载资源失败，url:" + url + ", reason:" + error);
            Finish(record, url);
        }
        finally
        {
            if (!request.IsDone) request.Abort();
        }
    }

    private static void Finish(LoadResInfo record, string url)
    {
        var complete = record.complete;
        LoadResInfo.returnToPool(record);
        complete?.Invoke(url);
    }

    /// <summary>"Assets/Resources/ui/logo.png" gives "ui/logo": after the marker and its separator, without the extension.</summary>
    internal static string BuiltInPath(string url)
    {
        var rest = url[Math.Min(url.Length, url.IndexOf(BuiltInMarker, StringComparison.Ordinal) + BuiltInMarker.Length + 1)..];
        var slash = rest.LastIndexOf('/');
        var dot = rest.LastIndexOf('.');
        return dot > slash ? rest[..dot] : rest;
    }

    /// <summary>The URL as the editor base resolves it; an existing local file (query dropped) as a "file://" URL.</summary>
    internal static string RequestTarget(string url)
    {
        var target = PathUtil.formatEditorUrl(url)!;
        var query = target.IndexOf('?');
        var path = query < 0 ? target : target[..query];
        if (!File.Exists(path)) return target;
        // A rooted Unix path already brings the third slash.
        return (path.StartsWith('/') ? GameFileSystem.FilePrefix : "file:///") + path;
    }

    private static HttpGetOptions? RequestOptions() =>
        TimeOut > 0 ? new HttpGetOptions { Deadline = TimeSpan.FromSeconds(TimeOut) } : null;

    private static object? Decode(HttpGet request, Type? type, string url)
    {
        if (type == typeof(AssetArchive))
            return AssetArchive.OpenMemory(request.Bytes, url) ?? throw new InvalidDataException("not an archive: " + url);
        if (type == typeof(Texture)) return Texture.Decode(request.Bytes, url);
        if (type == typeof(SoundClip)) return AudioDecoder.Decode(request.Bytes, url);
        if (type == typeof(TextData)) return Utf8Text.Decode(request.Bytes);
        return request.Bytes;
    }
}
