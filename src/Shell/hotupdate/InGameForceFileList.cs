using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Formats.Signatures;
using Tamber.Platform.Core;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// The bundles a part of the game needs before it opens: named by the background list, pre-fetched in the
/// background where their level is above 0, and fetched by <see cref="Begin"/> when the scripts reach that
/// part, with progress, write errors and download errors reported to them.
/// </summary>
public sealed class InGameForceFileList
{
    /// <summary>Partial files of large in-game downloads live under this kind (<see cref="PathUtil.GetPartialFolder"/>).</summary>
    internal const string PartialKind = "ab";

    private readonly OrderedDictionary<string, FileEntry> fileMap = new(StringComparer.Ordinal);
    private List<UrlEntry> downloadList = [];
    private Action? loadedCallback;
    private int totalCount;
    private int loadedCount;
    private int cbCount;

    // A pass is one round of downloads; answers of an earlier round are ignored.
    private int _pass;
    private readonly Dictionary<string, int> _mismatches = new(StringComparer.Ordinal);

    /// <summary>Draws an integer from 0 up to (not including) the total weight; 0 when the total is 0.</summary>
    internal Func<int, int> drawWeight = UrlDraw.Uniform;

    public Action<int, int>? loadingProgress;
    public Action? writingError;
    public Action? downloadError;

    public static InGameForceFileList Singleton => World.Current.Singleton<InGameForceFileList>();

    public int TotalCount => totalCount;

    public int LoadedCount => loadedCount;

    /// <summary>Keeps the listed files not yet in place and records their server versions; the first listing of a name stands.</summary>
    public void InitFileJson(JsonArray? arr, List<UrlEntry> list)
    {
        downloadList = list;
        if (arr == null) return;
        foreach (var element in arr)
        {
            var res = JsonText.AsString(element?["res"]);
            if (!ResourceNames.Check(res)) continue;
            var ver = JsonText.AsInt(element!["ver"]);
            if (fileMap.ContainsKey(res!))
            {
                Debugger.LogError("局内强更列表中资源重复，保留第一个 " + res);
                continue;
            }
            var md5 = JsonText.AsString(element["md5"]);
            if (md5 == null) Debugger.LogWarning("局内强更资源没有MD5，下载后无法校验 " + res);
            var entry = new FileEntry(res!, ver, JsonText.AsInt(element["level"]), JsonText.AsLong(element["size"]), md5, JsonText.AsString(element[UpdateMetadata.Sha256]));
            if (InPlace(entry)) continue;
            ABManager.Singleton.SetServerVersion(res!, ver);
            if (md5 != null) ABDownLoader.Singleton.SetListedDigest(res!, ver, md5, entry.size, entry.sha256);
            fileMap[res!] = entry;
        }
    }

    public bool HasFileToDownload(bool checkVersion) =>
        fileMap.Values.Any(e => !InPlace(e) && (!checkVersion || e.priority > 0));

    /// <summary>Queues the files of a level above 0 that are not in place with the bundle downloader, highest level first.</summary>
    public void StartBackDownload()
    {
        var entries = fileMap.Values.Where(e => e.priority > 0 && !InPlace(e)).ToList();
        entries.Sort(BackFileList.sortFileList);
        foreach (var entry in entries) ABDownLoader.Singleton.Load(entry.resName, null, entry.version, important: false);
    }

    public void Begin(Action? callback)
    {
        loadedCallback = callback;
        startDownload();
    }

    public string getDownloadUrl() => BaseDownloader.DrawAny(downloadList, drawWeight, "> InGameForceFileList");

    private void startDownload()
    {
        var pass = ++_pass;
        _mismatches.Clear();
        cbCount = 0;
        totalCount = fileMap.Count;
        loadedCount = fileMap.Values.Count(InPlace);
        if (loadedCount >= totalCount)
        {
            loadedCallback?.Invoke();
            WWWLoader.Singleton.ReleaseCoroutine();
            return;
        }
        var address = getDownloadUrl();
        foreach (var entry in fileMap.Values)
        {
            if (InPlace(entry))
            {
                cbCount++;
                continue;
            }
            Fetch(entry, pass, PathUtil.GetServerPath(address, entry.resName));
        }
        loadingProgress?.Invoke(loadedCount, totalCount);
    }

    private void Fetch(FileEntry entry, int pass, string url) =>
        ListedFileFetch.Start(entry, url, null, entry.priority, PathUtil.GetBackABPath(entry.resName), PartialKind,
            flushToDisk: true, null, (outcome, detail) => onFileLoaded(entry, pass, url, outcome, detail));

    private void onFileLoaded(FileEntry entry, int pass, string url, ListedFileFetch.Outcome outcome, string detail)
    {
        if (pass != _pass) return;
        if (outcome == ListedFileFetch.Outcome.DigestMismatch)
        {
            var tries = _mismatches[entry.resName] = _mismatches.GetValueOrDefault(entry.resName) + 1;
            if (tries <= FileDigest.MaxDigestRetries)
            {
                Debugger.LogError("文件MD5校验失败，重新下载 IngameForceFileList " + url + " " + detail);
                Fetch(entry, pass, url);
                return;
            }
        }
        cbCount++;
        switch (outcome)
        {
            case ListedFileFetch.Outcome.DownloadFailed:
            case ListedFileFetch.Outcome.DigestMismatch:
                Debugger.LogError("下载失败 IngameForceFileList " + url + (outcome == ListedFileFetch.Outcome.DigestMismatch ? " MD5校验多次失败 listed " + entry.md5 + " got " + detail : ""));
                downloadError?.Invoke();
                return;
            case ListedFileFetch.Outcome.WriteFailed:
                Debugger.LogError("写文件出错 IngameForceFileList " + url + " " + detail);
                writingError?.Invoke();
                return;
        }
        ABManager.Singleton.RemoveServerToLocal(entry.resName);
        loadedCount++;
        loadingProgress?.Invoke(loadedCount, totalCount);
        if (cbCount >= totalCount) startDownload();
    }

    /// <summary>The registry keeps its names in lower case.</summary>
    private static bool InPlace(FileEntry entry) => ABManager.Singleton.IsLoaded(entry.resName.ToLowerInvariant(), entry.version);
}
