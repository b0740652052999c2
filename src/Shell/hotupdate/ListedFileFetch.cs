using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Platform.Work;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// Fetches one listed file and installs it only once it is whole and has each digest the list gives (MD5, SHA-256).
/// Small files come through the download queue into memory; a large one, or one whose size is not listed, is
/// received into a partial file (never a growing array), two at once through a request queue of their own, which a
/// later attempt or the next start resumes with a range request where a digest can check the whole.
/// Hashing and writing run off the main thread; the file is replaced atomically, so its folder holds the old file
/// or the new one. A caller that records many files at once may leave them unforced to the disk and
/// force them in one batch before its record.
/// </summary>
public static class ListedFileFetch
{
    public enum Outcome
    {
        Installed,
        DownloadFailed,
        DigestMismatch,
        WriteFailed,
    }

    /// <summary>Large files received at once; the others wait their turn (small ones share the queue's own limit).</summary>
    public const int MaxLargeAtOnce = 2;

    private sealed record LargeFetch(FileEntry Entry, string Address, string Target, bool FlushToDisk, Action<float>? Progress);

    private sealed class ProcessState
    {
        /// <summary>Large files by partial file, received at most two at once; a second fetch of one (a retry while the first still runs) joins it.</summary>
        public readonly RequestQueue<string, LargeFetch, (Outcome, string)?> Large = new(MaxLargeAtOnce, FetchLarge,
            body => CoroutineManager.Singleton.startCoroutine(body), null, e => Debugger.LogError("{0}\n{1}", e.Message, e.StackTrace), StringComparer.Ordinal);
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    /// <summary>
    /// Fetches <paramref name="url"/> (plus "?" + <paramref name="version"/> when given) into <paramref name="target"/>
    /// and reports the outcome on the main thread, with the computed digest or the error as detail. With
    /// <paramref name="flushToDisk"/> false the installed file is whole after a kill, and durable only once the
    /// caller has run <see cref="AtomicFile.FlushToDisk"/> over it.
    /// </summary>
    public static void Start(FileEntry entry, string url, string? version, int priority, string target, string partialKind,
        bool flushToDisk, Action<float>? progress, Action<Outcome, string> done)
    {
        if (!FetchLimits.ReceivesInMemory(entry.size))
        {
            var address = string.IsNullOrEmpty(version) ? url : url + "?" + version;
            State.Large.Enqueue(PathUtil.GetPartialPath(partialKind, entry.resName, entry.md5 ?? ""), new LargeFetch(entry, address, target, flushToDisk, progress),
                (_, outcome) => done(outcome?.Item1 ?? Outcome.DownloadFailed, outcome?.Item2 ?? "the fetch ended without a result"));
        }
        else
        {
            FetchSmall(entry, url, version, priority, target, flushToDisk, progress, done);
        }
    }

    /// <summary>Queues the download; the checks start as a routine of their own once the body is there, so waiting costs no frame time.</summary>
    private static void FetchSmall(FileEntry entry, string url, string? version, int priority, string target, bool flushToDisk,
        Action<float>? progress, Action<Outcome, string> done)
    {
        // A listed size is the most a body may bring: an endless or oversized body is cut and fails.
        var options = FetchLimits.File(entry.size);
        WWWLoader.Singleton.Download(url, (_, data) =>
        {
            if (data == null) done(Outcome.DownloadFailed, "download failed");
            else CoroutineManager.Singleton.startCoroutine(Install(entry, data, target, flushToDisk, done));
        }, progress == null ? null : (_, p) => progress(p), version, false, priority, options);
    }

    private static IEnumerator Install(FileEntry entry, byte[] data, string target, bool flushToDisk, Action<Outcome, string> done)
    {
        if (entry.md5 != null || entry.sha256 != null)
        {
            var mismatch = PendingWork<string?>.Run(() => FileDigest.Mismatch(data, entry.md5, entry.sha256));
            yield return mismatch;
            if (mismatch.Value != null || mismatch.Error != null)
            {
                done(Outcome.DigestMismatch, mismatch.Value ?? mismatch.Error?.Message ?? "");
                yield break;
            }
        }
        var write = PendingWork.Run(() => AtomicFile.WriteAllBytes(target, data, flushToDisk));
        yield return write;
        if (write.Error != null) done(Outcome.WriteFailed, write.Error.Message);
        else done(Outcome.Installed, entry.md5 ?? "");
    }

    private static IEnumerator FetchLarge(RequestQueue<string, LargeFetch, (Outcome, string)?>.Request queued)
    {
        var partial = queued.Key;
        var (entry, address, target, flushToDisk, progress) = queued.Data;
        // Without a digest nothing could tell a resumed part from another file's: start over.
        if (entry.md5 == null && File.Exists(partial)) yield return Delete(partial);
        var get = World.Current.Http.GetFile(address, partial, FetchLimits.File(entry.size));
        while (!get.IsDone)
        {
            progress?.Invoke(get.Progress);
            yield return null;
        }
        if (get.Error != null)
        {
            Debugger.LogError("下载失败 " + address + " " + get.Error);
            // What came so far stays for the next attempt, unless it can only be wrong.
            if (get.ReceivedBytes > entry.size && entry.size > 0) yield return Delete(partial);
            queued.Complete((get.WriteFailed ? Outcome.WriteFailed : Outcome.DownloadFailed, get.Error));
            yield break;
        }
        progress?.Invoke(1f);
        var mismatch = PendingWork<string?>.Run(() => FileDigest.MismatchOfFile(partial, entry.md5, entry.sha256));
        yield return mismatch;
        if (mismatch.Value != null || mismatch.Error != null)
        {
            yield return Delete(partial);
            queued.Complete((Outcome.DigestMismatch, mismatch.Value ?? mismatch.Error?.Message ?? ""));
            yield break;
        }
        var move = PendingWork.Run(() => AtomicFile.Replace(partial, target, flushToDisk));
        yield return move;
        queued.Complete(move.Error != null ? (Outcome.WriteFailed, move.Error.Message) : (Outcome.Installed, entry.md5 ?? ""));
    }

    private static PendingWork<bool> Delete(string path) => PendingWork.Run(() => File.Delete(path));
}
