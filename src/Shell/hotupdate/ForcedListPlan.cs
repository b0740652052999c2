using System.Text;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Formats.Signatures;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// What a forced list asks of this client, worked out off the main thread: the list parsed, the records read,
/// every name checked, and every file the list would not fetch (recorded, or fetched by an unfinished update)
/// hashed in place against the digests this list gives.
/// A list of a thousand files costs a frame nothing; the main thread only takes the result over.
/// </summary>
internal sealed class ForcedListPlan
{
    public JsonObject? Doc;

    /// <summary>Set when the list cannot be used; nothing is written then.</summary>
    public bool Failed;

    /// <summary>Lines to log on the main thread, in order.</summary>
    public readonly List<string> Errors = [];

    public JsonObject NewJson = [];
    public JsonObject Record = [];
    public JsonArray Tmp = [];

    /// <summary>The files to download, in list order.</summary>
    public readonly List<FileEntry> ToDownload = [];

    /// <summary>Files an unfinished update fetched that are in place with this list's digest.</summary>
    public readonly List<FileEntry> InPlace = [];

    /// <summary>Pure work on files and the list's bytes: safe on any thread (the paths come from the main thread).</summary>
    public static ForcedListPlan Make(string path, byte[] data, string recordPath, string tmpLoadedPath, string forceFolder, string? version)
    {
        var plan = new ForcedListPlan();
        plan.Record = ReadRecord(recordPath, plan.Errors) as JsonObject ?? [];
        plan.Tmp = ReadRecord(tmpLoadedPath, plan.Errors) as JsonArray ?? [];
        var doc = JsonText.Parse(Encoding.UTF8.GetString(data), out var error) as JsonObject;
        if (doc?["files"] is not JsonArray files)
        {
            plan.Errors.Add("下载失败，请检查网络链接 json 解析失败 " + path + " " + (error ?? "no files"));
            plan.Failed = true;
            return plan;
        }
        if (UpdateMetadata.ListVersionProblem(doc, version) is { } wrongVersion)
        {
            plan.Errors.Add("强更列表版本不符，未写入任何文件 (the forced list " + wrongVersion + ") " + path);
            plan.Failed = true;
            return plan;
        }
        plan.Doc = doc;
        var downloaded = new HashSet<string>(plan.Tmp.Select(JsonText.AsString).OfType<string>(), StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var listed = new List<(FileEntry Entry, bool Resumed)>();
        foreach (var element in files)
        {
            var name = JsonText.AsString(element?["res"]);
            if (!ResourceNames.Check(name))
            {
                plan.Errors.Add("强更列表含有不安全的资源名，未写入任何文件 " + path);
                plan.Failed = true;
                return plan;
            }
            var digest = JsonText.AsString(element!["md5"]) ?? "";
            if (!seen.Add(name!))
            {
                // The first listing stands, in the record too: it is the one downloaded.
                plan.Errors.Add("致命错误，检测到重复的强更资源 " + name);
                continue;
            }
            plan.NewJson[name!] = new JsonObject { ["md5"] = digest };
            var entry = new FileEntry(name!, 0, 0, JsonText.AsLong(element["size"]), digest, JsonText.AsString(element[UpdateMetadata.Sha256]));
            // The record alone is not enough: a kill between a file's rename and the record leaves the record behind the file.
            if (JsonText.AsString(plan.Record[name!]?["md5"]) == digest && InPlaceWith(forceFolder, entry)) continue;
            listed.Add((entry, downloaded.Contains(name!)));
        }
        plan.CheckResumed(listed, forceFolder);
        return plan;
    }

    /// <summary>
    /// A file an unfinished update fetched counts as in place only when it is there with the digest this list
    /// gives: a newer list may have changed it since. The others are fetched again and leave the progress record.
    /// </summary>
    private void CheckResumed(List<(FileEntry Entry, bool Resumed)> listed, string forceFolder)
    {
        var stale = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (entry, resumed) in listed)
        {
            if (resumed && InPlaceWith(forceFolder, entry))
            {
                InPlace.Add(entry);
                continue;
            }
            if (resumed) stale.Add(entry.resName);
            ToDownload.Add(entry);
        }
        for (var i = Tmp.Count - 1; i >= 0; i--)
            if (JsonText.AsString(Tmp[i]) is { } name && stale.Contains(name)) Tmp.RemoveAt(i);
    }

    /// <summary>A record file's root; a file that cannot be read or parsed counts as missing (logged).</summary>
    private static JsonNode? ReadRecord(string path, List<string> errors)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var root = JsonText.Parse(File.ReadAllText(path), out var error);
            if (error != null) errors.Add("记录文件无法解析，按不存在处理 " + path + " " + error);
            return root;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add("记录文件无法读取，按不存在处理 " + path + " " + e.Message);
            return null;
        }
    }

    /// <summary>True when the file is in the forced folder with the entry's size (where listed) and every digest it gives.</summary>
    private static bool InPlaceWith(string forceFolder, FileEntry entry)
    {
        var path = PathUtil.GetFilePath(forceFolder, entry.resName);
        try
        {
            var file = new FileInfo(path);
            return file.Exists && (entry.size <= 0 || file.Length == entry.size) && FileDigest.MismatchOfFile(path, entry.md5, entry.sha256) == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
