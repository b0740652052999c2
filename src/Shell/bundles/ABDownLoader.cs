using System.Collections;
using Tamber.Platform.Archives;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Platform.Work;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// Fetches bundle files from the download servers, decrypts and opens them for whoever waits, and
/// stores the file as received in the background-update folder on a writer thread. Two permanent
/// download routines share one queue; requests the game waits for go to its front. A bundle whose list
/// gives a digest for the version asked is used and stored only when its MD5 matches.
/// </summary>
public sealed class ABDownLoader
{
    public const int maxCoroutineNum = 2;
    public const long WriterIdleStopMs = 600000;

    /// <summary>Bodies are received under this kind of partial folder (<see cref="PathUtil.GetPartialFolder"/>).</summary>
    public const string PartialKind = "bundles";

    private string folder;
    private readonly ThreadHandler thHandler = new() { IdleTime = 100 };
    private List<UrlEntry> serverList = [];
    private readonly Dictionary<string, WirteInfo> wroteMap = [];
    private readonly Dictionary<string, AssetArchive?> writingMap = [];
    private readonly RequestQueue<string, LoadInfo, AssetArchive?> _queue;
    private readonly object wirteLock = new();
    private readonly Dictionary<string, ListedDigest> listedDigests = new(StringComparer.OrdinalIgnoreCase);

    private readonly record struct ListedDigest(int Version, string Md5, long Size, string? Sha256);

    /// <summary>Called on the main thread after a file has been stored.</summary>
    public Action<string>? OnWriteComplete;

    /// <summary>Draws the weighted server choice: an integer from 0 up to (not including) the total weight.</summary>
    internal Func<int, int> drawWeight = UrlDraw.Uniform;

    /// <summary>Stores one file on the writer thread.</summary>
    internal Action<string, byte[]> writeFile = (path, data) => AtomicFile.WriteAllBytes(path, data);

    private ABDownLoader()
    {
        folder = PathUtil.GetBackABPath();
        _queue = new RequestQueue<string, LoadInfo, AssetArchive?>(maxCoroutineNum, downloadResource,
            body => CoroutineManager.Singleton.startCoroutine(body), WaitEndOfFrame.Instance, CallbackFailed);
    }

    public static ABDownLoader Singleton => World.Current.Singleton(static () => new ABDownLoader());

    public sealed record LoadInfo(string resName, int version);

    public sealed record SaveInfo(byte[] data, string res);

    public sealed class WirteInfo
    {
        public bool deal;
        public bool result;
    }

    public bool IsFree => _queue.Count == 0 && writingMap.Count == 0;

    internal IReadOnlyList<LoadInfo> Queue => [.. _queue.Waiting.Select(r => r.Data)];

    internal ThreadHandler Writer => thHandler;

    public void SetSaveFolder(string localFolder) => folder = localFolder.EndsWith('/') ? localFolder : localFolder + "/";

    public void SetDownLoadServers(List<UrlEntry> list) => serverList = list;

    /// <summary>
    /// The MD5 (32 upper-case hexadecimal digits), size and SHA-256 (where given) a list gives for a version of a bundle; a download of that
    /// version must match it. Names compare as the registry's do, with or without the ".ab" suffix.
    /// </summary>
    public void SetListedDigest(string resName, int version, string md5, long size, string? sha256 = null)
    {
        if (ResourceNames.Check(resName)) listedDigests[PathUtil.GetFilePath("", resName)] = new ListedDigest(version, md5, size, sha256);
    }

    public string getDownloadUrl()
    {
        var i = UrlDraw.Pick(serverList, drawWeight, null, out var r, out _);
        if (i >= 0) return serverList[i].url;
        Debugger.LogError("随机地址 没有随机到 > ABDownloader" + r);
        return UrlDraw.Fallback(serverList);
    }

    public void Load(string resName, BundleCallback? onLoadCmp, int version, bool important)
    {
        if (!ResourceNames.Check(resName))
        {
            onLoadCmp?.Invoke(resName, null);
            return;
        }
        if (!_queue.TryGet(resName, out _) && writingMap.TryGetValue(resName, out var stored))
        {
            onLoadCmp?.Invoke(resName, stored);
            return;
        }
        _queue.Enqueue(resName, new LoadInfo(resName, version), onLoadCmp == null ? null : onLoadCmp.Invoke, place: important ? QueuePlace.Front : QueuePlace.Back);
    }

    /// <summary>One download, run by one of the queue's routines.</summary>
    private IEnumerator downloadResource(RequestQueue<string, LoadInfo, AssetArchive?>.Request queued)
    {
        var (resName, version) = queued.Data;
        ListedDigest? listed = listedDigests.TryGetValue(PathUtil.GetFilePath("", resName), out var known) && known.Version == version ? known : null;
        // A listed size is the most a body may bring: an endless or oversized body is cut and fails.
        var options = FetchLimits.File(listed?.Size ?? 0);
        var partial = PathUtil.GetPartialPath(PartialKind, resName, listed?.Md5 ?? "");
        string url;
        byte[] body;
        // A small listed body comes into memory, capped at its size; a large or unlisted one goes to a file as it
        // arrives and is read back at its final size, so it never sits in a growing array.
        var inMemory = FetchLimits.ReceivesInMemory(listed?.Size ?? 0);
        for (var attempt = 0; ; attempt++)
        {
            url = PathUtil.GetServerPath(getDownloadUrl(), resName) + "?" + version;
            if (!inMemory) yield return Delete(partial);
            var get = inMemory ? World.Current.Http.Get(url, options) : World.Current.Http.GetFile(url, partial, options);
            yield return get;
            var fetched = get.Error == null && get.StatusCode == 200;
            var received = fetched && !inMemory ? ReadAndDelete(partial) : null;
            if (received != null) yield return received;
            if ((inMemory ? (fetched ? get.Bytes : null) : received?.Value) is not { } whole)
            {
                if (!inMemory) yield return Delete(partial);
                Debugger.LogError((get.Error ?? (get.StatusCode != 200 ? "HTTP " + get.StatusCode : "Cannot read " + partial + ": " + received?.Error?.Message)) + resName);
                queued.Complete(null);
                yield break;
            }
            body = whole;
            if (listed is not { } expected) break;
            var digest = PendingWork<string?>.Run(() => FileDigest.Mismatch(body, expected.Md5, expected.Sha256));
            yield return digest;
            if (digest.Value == null && digest.Error == null) break;
            if (attempt >= FileDigest.MaxDigestRetries)
            {
                Debugger.LogError("下载的资源MD5校验多次失败，未保存：" + url + " listed " + expected.Md5 + " got " + (digest.Value ?? digest.Error?.Message) + " " + resName);
                queued.Complete(null);
                yield break;
            }
            Debugger.LogError("下载的资源MD5校验失败，重新下载 " + url + " " + (digest.Value ?? digest.Error?.Message));
        }

        var decode = AESDecodeThread.AddRequest(body, resName);
        yield return decode.SendRequest();
        var bundle = decode.decodedData is { } plain ? AssetArchive.OpenMemory(plain.Buffer, plain.Length, url, owner: plain) : null;
        AESDecodeThread.RecycleDecodeRequest(decode);
        if (bundle == null)
        {
            // Only a payload that decodes and opens replaces the stored file and moves the version.
            Debugger.LogError("下载的资源无法解码或打开，未保存：" + url + " " + resName);
            queued.Complete(null);
            yield break;
        }

        // A background download (no callback) is not kept open: only its file is stored.
        var handedOut = queued.Complete(bundle) > 0;
        if (!handedOut)
        {
            bundle.Close(destroyLoaded: true);
            bundle = null;
        }

        writingMap[resName] = bundle;
        WriteToDisk(resName, body);
        WirteInfo? written;
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            lock (wirteLock)
            {
                if (wroteMap.TryGetValue(resName, out written) && !written.deal)
                {
                    written.deal = true;
                    break;
                }
            }
        }
        writingMap.Remove(resName);
        if (written.result && OnWriteComplete is { } complete) Guard(() => complete(resName));
        if (!handedOut && bundle is { IsClosed: false }) bundle.Close(destroyLoaded: false);
    }

    private static PendingWork<byte[]> ReadAndDelete(string path) => PendingWork<byte[]>.Run(() =>
    {
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    });

    private static PendingWork<bool> Delete(string path) => PendingWork.Run(() => File.Delete(path));

    public void WriteToDisk(string resName, byte[] data)
    {
        thHandler.PushHandler(threadSave, new SaveInfo(data, resName));
        if (!thHandler.IsRunning) thHandler.Start(WriterIdleStopMs);
    }

    public void threadSave(object? obj)
    {
        if (obj is SaveInfo info) save(info.data, info.res);
    }

    /// <summary>Writes without the lock, which the main thread takes every frame; only the result is handed over under it.</summary>
    public void save(byte[] data, string resName)
    {
        bool result;
        string? path = null;
        try
        {
            path = PathUtil.GetFilePath(folder, resName);
            // Replaced atomically: a crash mid-write never leaves a cut bundle that a later start would trust.
            writeFile(path, data);
            result = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debugger.LogError("资源保存失败：" + (path ?? folder + resName) + " " + e.Message);
            result = false;
        }
        lock (wirteLock)
        {
            if (wroteMap.TryGetValue(resName, out var info))
            {
                info.deal = false;
                info.result = result;
            }
            else
            {
                wroteMap[resName] = new WirteInfo { deal = false, result = result };
            }
        }
    }

    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            CallbackFailed(e);
        }
    }

    private static void CallbackFailed(Exception e) => Debugger.LogError("{0}\n{1}", e.Message, e.StackTrace);
}
