using System.Collections;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Platform.Work;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Resources;

/// <summary>
/// Loads resources without bundles: built-in resources by path, loose files through the file system and remote
/// files by URL, decoded by the kind each request expects. Objects are kept by exact URL; queued URLs go through
/// the request queue, fetched one at a time, list 0 first, by one pump that starts with the first queued URL.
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
    private readonly RequestQueue<string, Type?, ValueTuple> _queue;
    private long _pumpId = -1;

    public EditorResLoader() => _queue = new RequestQueue<string, Type?, ValueTuple>(1, download,
        body => _pumpId = CoroutineManager.Singleton.startCoroutine(body), new WaitSeconds(1),
        e => Debugger.LogError("{0}\n{1}", e.Message, e.StackTrace), StringComparer.Ordinal);

    public static EditorResLoader Instance => World.Current.Singleton<EditorResLoader>();

    /// <summary>Seconds a request may take from sending to the last byte; 0 or less leaves the HTTP service's own deadline.</summary>
    public static int TimeOut
    {
        get => World.Current.Singleton<ProcessState>().TimeOut;
        set => World.Current.Singleton<ProcessState>().TimeOut = value;
    }

    internal int ToLoadNum => _queue.WaitingCount;

    internal int IdleWakeUps => _queue.IdleWakeUps;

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
        // The pump is started again only when the manager that ran it was destroyed; the URL it had in flight goes first.
        if (_queue.RunnerCount > 0 && !CoroutineManager.mCoroutines.ContainsKey(_pumpId)) _queue.RunnersLost();
        _queue.Enqueue(url, type, complete == null ? null : (u, _) => complete(u), -priority);
    }

    private IEnumerator download(RequestQueue<string, Type?, ValueTuple>.Request queued)
    {
        var url = queued.Key;
        if (url.Contains(BuiltInMarker, StringComparison.Ordinal))
        {
            var load = World.Current.Resources.LoadAsync(BuiltInPath(url));
            yield return load;
            // A load that found nothing is a failure: stored, its null would keep every later object out.
            if (load.Asset != null) _loadedRes.TryAdd(url, load.Asset);
            else Debugger.LogError("[WebResouceLoader]:加载内置资源失败，url:" + url + ", reason:" + load.Error);
            queued.Complete(default);
            yield break;
        }
        byte[] bytes;
        string? error;
        if (LocalFile(url) is { } path)
        {
            var files = World.Current.Files;
            var read = PendingWork<byte[]>.Run(() => files.ReadAllBytes(path));
            yield return read;
            bytes = read.Value ?? [];
            error = read.Error == null ? null : "Cannot read " + path + ": " + read.Error.Message;
        }
        else
        {
            var request = World.Current.Http.Get(PathUtil.formatEditorUrl(url)!, RequestOptions());
            try
            {
                yield return request;
            }
            finally
            {
                if (!request.IsDone) request.Abort();
            }
            bytes = request.Bytes;
            error = request.Error;
        }
        object? result = null;
        if (error == null)
        {
            try
            {
                result = Decode(bytes, queued.Data, url);
            }
            catch (InvalidDataException e)
            {
                error = e.Message;
            }
        }
        if (error == null) _loadedRes.TryAdd(url, result);
        else Debugger.LogError("[WebResouceLoader]:下载资源失败，url:" + url + ", reason:" + error);
        queued.Complete(default);
    }

    /// <summary>"Assets/Resources/ui/logo.png" gives "ui/logo": after the marker and its separator, without the extension.</summary>
    internal static string BuiltInPath(string url)
    {
        var rest = url[Math.Min(url.Length, url.IndexOf(BuiltInMarker, StringComparison.Ordinal) + BuiltInMarker.Length + 1)..];
        var slash = rest.LastIndexOf('/');
        var dot = rest.LastIndexOf('.');
        return dot > slash ? rest[..dot] : rest;
    }

    /// <summary>The existing file the URL names as the editor base resolves it (query dropped); null when it names none.</summary>
    internal static string? LocalFile(string url)
    {
        var target = PathUtil.formatEditorUrl(url)!;
        var query = target.IndexOf('?');
        var path = query < 0 ? target : target[..query];
        return World.Current.Files.Exists(path) ? path : null;
    }

    private static HttpGetOptions? RequestOptions() =>
        TimeOut > 0 ? new HttpGetOptions { Deadline = TimeSpan.FromSeconds(TimeOut) } : null;

    private static object? Decode(byte[] bytes, Type? type, string url)
    {
        if (type == typeof(AssetArchive))
            return AssetArchive.OpenMemory(bytes, url) ?? throw new InvalidDataException("not an archive: " + url);
        if (type == typeof(Texture)) return Texture.Decode(bytes, url);
        if (type == typeof(SoundClip)) return AudioDecoder.Decode(bytes, url);
        if (type == typeof(TextData)) return Utf8Text.Decode(bytes);
        return bytes;
    }
}
