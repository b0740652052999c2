using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text;

namespace Tamber.Platform.Storage;

/// <summary>
/// Replaces files atomically: the content goes to a temporary file in the same folder, which is then
/// renamed over the target, so a crash or a full disk never leaves a half-written file behind. A kill
/// between the two steps leaves the temporary file, which <see cref="RemoveStaleTemporaries"/> clears at start.
/// A write is forced to the disk before its rename unless the caller asks otherwise: a kill keeps what the
/// page cache holds, only a power loss needs the disk, so a writer of many files may force them in one batch
/// (<see cref="FlushToDisk"/>) before the record that names them.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/>. With <paramref name="flushToDisk"/> false the
    /// content stays in the page cache: whole after a kill, not after a power loss until <see cref="FlushToDisk"/> has run over it.
    /// <paramref name="unixCreateMode"/>, on Unix, is the mode the temporary file is created with (less the umask) and so
    /// the file's own: a file for its owner only is never open to others, not even between its creation and its rename.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, bool flushToDisk = true, UnixFileMode? unixCreateMode = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"No folder for '{path}'.");
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (unixCreateMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text, bool flushToDisk = true, UnixFileMode? unixCreateMode = null) =>
        WriteAllBytes(path, Encoding.UTF8.GetBytes(text), flushToDisk, unixCreateMode);

    /// <summary>
    /// Installs a file written elsewhere on the same volume (a finished partial download) by renaming it over
    /// <paramref name="path"/>, forced to the disk first unless asked otherwise.
    /// </summary>
    public static void Replace(string source, string path, bool flushToDisk = true)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full) ?? throw new IOException($"No folder for '{path}'."));
        if (flushToDisk) FlushFile(source);
        File.Move(source, full, overwrite: true);
    }

    /// <summary>
    /// Forces files written without <c>flushToDisk</c> to the disk, several at a time, and then the folders that
    /// hold them, so that their renames are on the disk too: each file's own folder and, with <paramref name="root"/>,
    /// every folder above it up to that one (folders an install created). A record naming the files may be written after it.
    /// </summary>
    public static void FlushToDisk(IReadOnlyCollection<string> paths, string? root = null)
    {
        var full = paths.Select(Path.GetFullPath).ToList();
        try
        {
            Parallel.ForEach(full, new ParallelOptions { MaxDegreeOfParallelism = FlushesAtOnce }, FlushFile);
        }
        catch (AggregateException e)
        {
            // The first failure, naming its file, as a single write would report it.
            ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        var top = root == null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in full)
        {
            var folder = Path.GetDirectoryName(path);
            while (folder != null && folders.Add(folder))
            {
                if (top == null || folder == top || !folder.StartsWith(top + Path.DirectorySeparatorChar, StringComparison.Ordinal)) break;
                folder = Path.GetDirectoryName(folder);
            }
        }
        foreach (var folder in folders) FolderFlush.Flush(folder);
    }

    // The disk queue takes several flushes at once; more than this only competes for the pool.
    private const int FlushesAtOnce = 8;

    private static void FlushFile(string path)
    {
        // Writing is what lets the runtime force a file to the disk; nothing is written.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Deletes the temporary files of writes that a killed process left in a folder (and its subfolders
    /// when asked); those of processes still running stay. Answers how many were deleted.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, bool includeSubfolders)
    {
        if (!Directory.Exists(folder)) return 0;
        // Temporary names start with a dot, which counts as hidden here: hidden files must not be skipped.
        var options = new EnumerationOptions { RecurseSubdirectories = includeSubfolders, IgnoreInaccessible = true, AttributesToSkip = 0 };
        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, $".*{TempSuffix}", options))
        {
            if (WriterOf(Path.GetFileName(path)) is not { } writer || !OwnerProcess.IsGone(writer)) continue;
            if (TryDelete(path)) removed++;
        }
        return removed;
    }

    /// <summary>The process id in a temporary name ".target.pid.guid.tmp"; null for any other name.</summary>
    private static int? WriterOf(string name)
    {
        if (name.Length <= TempSuffix.Length || name[0] != '.' || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return null;
        var parts = name[1..^TempSuffix.Length].Split('.');
        if (parts.Length < 3 || parts[^1].Length != 32 || !Guid.TryParseExact(parts[^1], "N", out _)) return null;
        return int.TryParse(parts[^2], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }
}
