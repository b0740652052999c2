namespace Tamber.Player;

/// <summary>
/// The data folder is tried once before anything starts: made when missing, a small file written to the disk in
/// it and deleted. A folder that cannot be written would otherwise fail deep inside the start, where the loading
/// window waits for work that never ends.
/// </summary>
internal static class DataFolderProbe
{
    private const int ProbeBytes = 4096;

    /// <summary>True when the folder can be written; otherwise false, after one line naming it.</summary>
    public static bool Check(string folder, TextWriter error)
    {
        var full = Path.GetFullPath(folder);
        if (File.Exists(full))
        {
            error.WriteLine($"The data folder '{full}' is a file; pass --data with a folder.");
            return false;
        }
        try
        {
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".tamber-probe.{Environment.ProcessId}");
            using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, ProbeBytes, FileOptions.DeleteOnClose);
            stream.Write(new byte[ProbeBytes]);
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The data folder '{full}' cannot be written: {e.Message}");
            return false;
        }
    }
}
