using System.Collections;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// The blocking part of the hot update: fetches the forced list of the server's forced version, downloads
/// every new or changed file with MD5 and SHA-256 verification into the forced folder, keeps a resumable record of its
/// progress, and records the installed files for the bundle loaders. Dropped when an update completes.
/// </summary>
public class ForceFileList : BaseDownloader
{
    public const long TmpWriteIntervalMs = 5001;

    /// <summary>Files handed to the download queue in one frame.</summary>
    public const int QueuedPerFrame = 100;

    /// <summary>Partial files of large forced downloads live under this kind (<see cref="PathUtil.GetPartialFolder"/>).</summary>
    public const string PartialKind = "abForce";

    private sealed class ProcessState
    {
        public ForceFileList? Instance;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public JsonObject? newJson;
    public JsonArray? tmpJson;
    public JsonObject? jsonForceUpdated;
    public long totalSize;
    public long loadedSize;
    public int loadedNum;
    public bool hideLoading;
    public bool checkMD5 = true;
    public List<UrlEntry> downloadUrlList = [];
    public string tmpLoadedPath = PathUtil.ForceFileTmpLoadedPath;
    public readonly OrderedDictionary<string, FileEntry> fileMap = new(StringComparer.Ordinal);
    public long lastWirteTime;

    // A pass is one round of file downloads; answers of an earlier round are ignored.
    private int _pass;
    private bool _completing;
    private readonly HashSet<string> _installed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _mismatches = new(StringComparer.Ordinal);

    // Every file this update installs, resumed ones too: they reach the disk in one batch before force.conf names them.
    private readonly List<string> _toFlush = [];

    // The progress record is written off the main thread, one write at a time; completion waits for the last.
    private PendingWork<bool>? _tmpWrite;

    public static ForceFileList Singleton => State.Instance ??= new ForceFileList();

    public void SetDownloadUrl(List<UrlEntry> list) => downloadUrlList = list;

    public void CheckUpdate(string? localVersion, Action callback)
    {
        Debugger.LogError("startUp " + GetType().Name);
        mCallback = callback;
        if (VersionCompare.CompareVersion(mVersion, localVersion) == 1) Download();
        else callback();
    }

    /// <summary>Every request of the list is made alike: the version as suffix, no progress reports.</summary>
    public override void Download() => WWWLoader.Singleton.Download(getDownloadUrl(), onLoadCmp, null, mVersion, false, 0, FetchLimits.List);

    public override string getDownloadUrl() => UrlTemplate.Fill(getOrgUrl(), SdkType, mVersion, VersionConfig.Platform) ?? "";

    /// <summary>A file download address, drawn anew for every file over all addresses.</summary>
    public string getForceFileUrl() => DrawAny(downloadUrlList, drawWeight, "强制更新资源下载服务器");

    /// <summary>A list that fails its signature counts as that address failing.</summary>
    public override void onLoadCmp(string path, byte[]? data) =>
        SignedDocument.Then("强更列表签名无效 (the forced list's signature is not valid)", path, data, mVersion, OnList,
            "强更列表与版本配置不符 (the forced list is not the one the version configuration names)", VersionConfig.Singleton.ForcedListPin);

    private void OnList(string path, byte[]? data)
    {
        if (data == null && !AllUrlTried())
        {
            Download();
            return;
        }
        checkMD5 = true;
        totalSize = loadedSize = 0;
        loadedNum = 0;
        fileMap.Clear();
        _installed.Clear();
        _mismatches.Clear();
        _toFlush.Clear();
        _pass++;
        if (data == null)
        {
            Debugger.LogError("下载失败，请检查网络链接 null " + path);
            ShowListFailure();
            return;
        }
        CoroutineManager.Singleton.startCoroutine(TakeList(path, data, _pass));
    }

    /// <summary>The list is worked out off the main thread; the main thread only takes the plan over.</summary>
    private IEnumerator TakeList(string path, byte[] data, int pass)
    {
        var (record, tmp, folder, version) = (PathUtil.ForceFileListOutPath, tmpLoadedPath, PathUtil.GetForceABPath(), mVersion);
        var made = PendingWork<ForcedListPlan>.Run(() => ForcedListPlan.Make(path, data, record, tmp, folder, version));
        yield return made;
        if (pass != _pass) yield break;
        if (made.Value is not { } plan)
        {
            Debugger.LogError("下载失败，请检查网络链接 " + path + " " + made.Error?.Message);
            ShowListFailure();
            yield break;
        }
        foreach (var line in plan.Errors) Debugger.LogError(line);
        if (plan.Failed)
        {
            ShowListFailure();
            yield break;
        }
        newJson = plan.NewJson;
        jsonForceUpdated = plan.Record;
        tmpJson = plan.Tmp;
        foreach (var entry in plan.ToDownload)
        {
            fileMap[entry.resName] = entry;
            totalSize += entry.size;
        }
        foreach (var entry in plan.ToDownload.Concat(plan.InPlace)) _toFlush.Add(PathUtil.GetForceABPath(entry.resName));
        AfterList(plan.Doc!);
    }

    private void AfterList(JsonObject doc)
    {
        if (fileMap.Count == 0)
        {
            // An earlier run fetched every file but ended before its records were all written, or was killed with
            // partial files of a list since replaced: finish and tidy up.
            if (File.Exists(tmpLoadedPath) || Directory.Exists(PathUtil.GetPartialFolder(PartialKind)))
            {
                _completing = true;
                CoroutineManager.Singleton.startCoroutine(Complete());
                return;
            }
            mCallback?.Invoke();
            return;
        }
        hideLoading = JsonText.AsBool(doc["hideLoading"]);
        var showPopSize = JsonText.AsLong(doc["showPopSize"]);
        if (totalSize / 1024 < showPopSize) startDownload();
        else UpdatePrompts.Current.ShowDownloadPopup(doc, (int)Math.Min(int.MaxValue, totalSize / 1024), startDownload, null);
    }

    private void ShowListFailure() => UpdatePrompts.Current.ShowNoNetPopup(ReDownload, null);

    /// <summary>Starts a round of downloads; files already installed in this update are not fetched again.</summary>
    public virtual void startDownload()
    {
        _pass++;
        _mismatches.Clear();
        loadedNum = 0;
        loadedSize = 0;
        foreach (var name in _installed)
        {
            loadedNum++;
            loadedSize += fileMap[name].size;
        }
        downloadFileList();
    }

    public virtual void downloadFileList() => CoroutineManager.Singleton.startCoroutine(QueueFiles(_pass));

    /// <summary>
    /// Queues the files a bounded number a frame: the queue fetches ten at a time, so a long list queued over a
    /// few frames loses nothing, and no frame pays for all of it.
    /// </summary>
    private IEnumerator QueueFiles(int pass)
    {
        var queued = 0;
        foreach (var entry in fileMap.Values.ToList())
        {
            if (pass != _pass) yield break;
            if (_installed.Contains(entry.resName)) continue;
            Fetch(entry, pass);
            if (++queued % QueuedPerFrame == 0) yield return null;
        }
        tryComplete();
    }

    private void Fetch(FileEntry entry, int pass, string? sameUrl = null)
    {
        var url = sameUrl ?? PathUtil.GetServerPath(getForceFileUrl(), entry.resName);
        ListedFileFetch.Start(entry, url, entry.md5, 0, PathUtil.GetForceABPath(entry.resName), PartialKind, flushToDisk: false,
            p => onLoadUpdate(entry, p), (outcome, detail) => onFileLoaded(entry, pass, url, outcome, detail));
    }

    private void onFileLoaded(FileEntry entry, int pass, string url, ListedFileFetch.Outcome outcome, string detail)
    {
        if (pass != _pass || fileMap.Count == 0) return;
        switch (outcome)
        {
            case ListedFileFetch.Outcome.DownloadFailed:
                Debugger.LogError("下载失败，请检查网络链接 " + url);
                WriteProgress();
                UpdatePrompts.Current.ShowNoNetPopup(startDownload, null);
                return;
            case ListedFileFetch.Outcome.DigestMismatch:
                var tries = _mismatches[entry.resName] = _mismatches.GetValueOrDefault(entry.resName) + 1;
                if (tries <= FileDigest.MaxDigestRetries)
                {
                    Debugger.LogError("文件MD5校验失败，重新下载 " + url + " " + detail);
                    Fetch(entry, pass, url);
                    return;
                }
                Debugger.LogError("文件MD5校验多次失败 " + url + " listed " + entry.md5 + " got " + detail);
                WriteProgress();
                UpdatePrompts.Current.ShowNoNetPopup(startDownload, null);
                return;
            case ListedFileFetch.Outcome.WriteFailed:
                Debugger.LogError("写文件出错 ForceFileList " + url + " " + detail);
                WriteProgress();
                UpdatePrompts.Current.ShowWriteFileErrorPopup(startDownload, null);
                return;
        }
        if (!_installed.Add(entry.resName)) return;
        Debugger.Log($"[launcher]: forced file {entry.resName} downloaded, MD5 {entry.md5} verified");
        loadedNum++;
        loadedSize += entry.size;
        tmpJson?.Add(entry.resName);
        tryComplete();
    }

    public virtual void tryComplete()
    {
        try
        {
            if (loadedNum == fileMap.Count)
            {
                if (_completing) return;
                _completing = true;
                CoroutineManager.Singleton.startCoroutine(Complete());
                return;
            }
            var now = World.Current.TimeProvider.GetLocalNow().Ticks / 10000;
            if (loadedNum % 10 == 0 && now - lastWirteTime >= TmpWriteIntervalMs && _tmpWrite is not { IsDone: false })
            {
                if (_tmpWrite?.Error is { } failed) Debugger.LogError("写文件出错 ForceFileList " + tmpLoadedPath + " " + failed.Message);
                lastWirteTime = now;
                WriteProgress();
            }
        }
        catch (Exception e)
        {
            Debugger.LogError("ForceFileList " + e.Message);
        }
    }

    /// <summary>
    /// Writes the progress record off the main thread, after the write before it, so the newest record lands last.
    /// Also called where the update stops at a box: the files verified in place are recorded then, and a restart
    /// (which checks each of them against its list) fetches only the rest.
    /// </summary>
    private void WriteProgress()
    {
        var text = JsonText.Write(tmpJson);
        var path = tmpLoadedPath;
        var previous = _tmpWrite;
        _tmpWrite = PendingWork.Run(() =>
        {
            try
            {
                previous?.Take(Timeout.InfiniteTimeSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Superseded by this write, which names every file the earlier one did.
            }
            AtomicFile.WriteAllText(path, text);
        });
    }

    /// <summary>
    /// Records the installed files; the files are forced to the disk and the record files written off the main
    /// thread, the callback runs on it. Only files on the disk may be named by force.conf: a power loss after it
    /// must not find a named file torn.
    /// </summary>
    private IEnumerator Complete()
    {
        if (_tmpWrite is { } pending)
        {
            yield return pending;
            if (pending.Error != null) Debugger.LogError("写文件出错 ForceFileList " + tmpLoadedPath + " " + pending.Error.Message);
        }
        foreach (var (name, value) in newJson!)
        {
            try
            {
                ForceManager.Singleton.AddUpdateFile(name);
            }
            catch (Exception e)
            {
                Debugger.LogError(e.Message + "\n" + e.StackTrace);
            }
            jsonForceUpdated![name] = value?.DeepClone();
        }
        var record = jsonForceUpdated;
        var tables = ForceManager.Singleton;
        var tmp = tmpLoadedPath;
        var installed = _toFlush.ToArray();
        // Up to the data folder: the forced folder and its subfolders may be new.
        var dataFolder = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(PathUtil.GetForceABPath()));
        var write = PendingWork.Run(() =>
        {
            AtomicFile.FlushToDisk(installed, dataFolder);
            tables.UpdateEnd();
            JsonText.WriteFile(PathUtil.ForceFileListOutPath, record);
        });
        yield return write;
        if (write.Error != null)
        {
            // Without its record the update is not complete: the files stay, the record is written on retry.
            _completing = false;
            Debugger.LogError("写文件出错 ForceFileList " + PathUtil.ForceFileListOutPath + " " + write.Error.Message);
            UpdatePrompts.Current.ShowWriteFileErrorPopup(tryComplete, null);
            yield break;
        }
        var versions = ABManager.Singleton.BeginReadVersionConf();
        yield return versions;
        if (versions.Value is { } stored) ABManager.Singleton.ApplyVersionConf(stored);
        else ABManager.Singleton.LoadVersionConf();
        var partials = PathUtil.GetPartialFolder(PartialKind);
        var tidy = PendingWork.Run(() =>
        {
            // The partial folder goes first: a kill between the two leaves the progress record, and the restart
            // that finds it completes again, so nothing of this update stays behind.
            if (Directory.Exists(partials)) Directory.Delete(partials, recursive: true);
            if (File.Exists(tmp)) File.Delete(tmp);
        });
        yield return tidy;
        if (tidy.Error != null) Debugger.LogError("ForceFileList " + tidy.Error.Message);
        var callback = mCallback;
        Dispose();
        callback?.Invoke();
    }

    private void onLoadUpdate(FileEntry entry, float progress) =>
        UpdatePrompts.Current.ShowProgress(loadedSize + (long)(entry.size * progress), totalSize, EProgressType.HotFix);

    public override void Dispose()
    {
        base.Dispose();
        newJson = null;
        tmpJson = null;
        jsonForceUpdated = null;
        fileMap.Clear();
        if (State.Instance == this) State.Instance = null;
    }
}
