using System.Text;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Formats.Signatures;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// The non-blocking part of the hot update: fetches the background list of the server's background version,
/// records which bundles the servers have newer, and has the bundle downloader fetch those marked for
/// pre-download, highest level first, re-checking every ten seconds until nothing is left.
/// </summary>
public sealed class BackFileList : BaseDownloader
{
    public const float CheckSeconds = 10;

    public readonly List<FileEntry> fileList = [];
    public List<UrlEntry> downloadUrlList = [];
    /// <summary>
    /// Kept after the first comparison so that onCheckFailed can compare again without fetching the
    /// list; null until a usable list arrives.
    /// </summary>
    public JsonArray? fileArr;
    /// <summary>
    /// Id of the pending re-check, 0 when none is scheduled; downloadBackList relies on it to keep
    /// a single timer.
    /// </summary>
    public long checkId;

    public static BackFileList Singleton => World.Current.Singleton<BackFileList>();

    public void SetDownloadUrl(List<UrlEntry> list) => downloadUrlList = list;

    public override void CheckUpdate(Action? callback, bool useCache)
    {
        mCallback = callback;
        if (VersionCompare.CompareVersion(mVersion, LocalConfig.Singleton.BackResVersion) == 1)
        {
            base.CheckUpdate(callback, useCache);
            return;
        }
        Debugger.ToConsole(LogKind.Error, "backlistnothing");
        callback?.Invoke();
    }

    public override void Download() => WWWLoader.Singleton.Download(getDownloadUrl(), onLoadCmp, null, mVersion, false, 0, FetchLimits.List);

    public override string getDownloadUrl()
    {
        var url = getOrgUrl();
        Debugger.ToConsole(LogKind.Error, url);
        return UrlTemplate.Fill(url, SdkType, mVersion, VersionConfig.Platform) ?? "";
    }

    /// <summary>A list that fails its signature counts as that address failing.</summary>
    public override void onLoadCmp(string path, byte[]? data) =>
        SignedDocument.Then("后台列表签名无效 (the background list's signature is not valid)", path, data, mVersion, OnList,
            "后台列表与版本配置不符 (the background list is not the one the version configuration names)", VersionConfig.Singleton.BackgroundListPin);

    private void OnList(string path, byte[]? data)
    {
        if (data == null && !AllUrlTried())
        {
            Download();
            return;
        }
        fileList.Clear();
        string? error = null;
        if (data != null && JsonText.Parse(Encoding.UTF8.GetString(data), out error) is JsonObject doc)
        {
            if (UpdateMetadata.ListVersionProblem(doc, mVersion) is { } wrongVersion)
            {
                Debugger.LogError("后台列表版本不符，未使用 (the background list " + wrongVersion + ") " + path);
                return;
            }
            if (doc.ContainsKey("filesLoading")) InGameForceFileList.Singleton.InitFileJson(doc["filesLoading"] as JsonArray, downloadUrlList);
            if (doc["files"] is JsonArray files)
            {
                fileArr = files;
                compareFiles();
                ABManager.Singleton.SaveVersionToDisk();
                ABDownLoader.Singleton.SetDownLoadServers(downloadUrlList);
                mCallback?.Invoke();
                return;
            }
        }
        Debugger.LogError("下载失败，请检查网络链接 " + path + " " + (data == null ? "no answer" : error ?? "no files"));
    }

    /// <summary>Keeps the entries of a level above 0 whose server version is newer than the one held, and records that version.</summary>
    public void compareFiles()
    {
        if (fileArr == null) return;
        fileList.Clear();
        foreach (var element in fileArr)
        {
            var ver = JsonText.AsInt(element?["ver"]);
            var res = JsonText.AsString(element?["res"]);
            var level = JsonText.AsInt(element?["level"]);
            if (level <= 0 || !ResourceNames.Check(res) || ABManager.Singleton.GetLocalVersion(res!) >= ver) continue;
            ABManager.Singleton.SetServerVersion(res!, ver);
            var entry = new FileEntry(res!, ver, level, JsonText.AsLong(element!["size"]), JsonText.AsString(element["md5"]), JsonText.AsString(element[UpdateMetadata.Sha256]));
            if (entry.md5 != null) ABDownLoader.Singleton.SetListedDigest(res!, ver, entry.md5, entry.size, entry.sha256);
            fileList.Add(entry);
        }
        Debugger.Log("-----------偷跑长度1 " + fileList.Count);
    }

    /// <summary>Highest level first.</summary>
    public static int sortFileList(FileEntry a, FileEntry b) => b.priority.CompareTo(a.priority);

    public void BeginBackDownLoad() => CoroutineManager.Singleton.delayedCall(CheckSeconds, downloadBackList);

    public void downloadBackList()
    {
        Debugger.Log("-----------偷跑长度2 " + fileList.Count);
        fileList.Sort(sortFileList);
        var inGame = InGameForceFileList.Singleton;
        if (fileList.Count == 0 && !inGame.HasFileToDownload(true))
        {
            if (checkId > 0) CoroutineManager.Singleton.stopCoroutine(checkId);
            checkId = 0;
            return;
        }
        foreach (var entry in fileList) ABDownLoader.Singleton.Load(entry.resName, null, entry.version, important: false);
        inGame.StartBackDownload();
        if (checkId <= 0) checkId = CoroutineManager.Singleton.delayedCall(CheckSeconds, onCheckFailed);
    }

    public void onCheckFailed()
    {
        // This timer has fired, so its id is cleared; otherwise downloadBackList would take it for
        // a pending check and schedule no other.
        checkId = 0;
        if (!ABDownLoader.Singleton.IsFree)
        {
            checkId = CoroutineManager.Singleton.delayedCall(CheckSeconds, onCheckFailed);
            return;
        }
        // Bundles that have arrived are no longer older than the list and drop out: of three
        // queued with one missing, only that one is requested again.
        compareFiles();
        if (fileList.Count > 0 || InGameForceFileList.Singleton.HasFileToDownload(true)) downloadBackList();
        else Debugger.LogError("-----------偷跑已完成");
    }
}
