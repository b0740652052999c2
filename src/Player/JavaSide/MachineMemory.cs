using System.Globalization;

namespace Tamber.Player.JavaSide;

/// <summary>
/// The machine's memory in bytes: the operating system's figures from /proc/meminfo where it exists, bounded
/// by what the runtime may use (a container's limit), and the runtime's own figures elsewhere.
/// </summary>
internal static class MachineMemory
{
    public const string MemInfoPath = "/proc/meminfo";

    public static long TotalBytes(string memInfoPath = MemInfoPath)
    {
        var runtime = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return ReadKilobytes(memInfoPath, "MemTotal") is { } kb ? Math.Min(kb * 1024, runtime) : runtime;
    }

    public static long FreeBytes(string memInfoPath = MemInfoPath)
    {
        var info = GC.GetGCMemoryInfo();
        var runtimeFree = Math.Max(0, info.TotalAvailableMemoryBytes - info.MemoryLoadBytes);
        return ReadKilobytes(memInfoPath, "MemAvailable") is { } kb ? Math.Min(kb * 1024, TotalBytes(memInfoPath)) : runtimeFree;
    }

    /// <summary>The value of a "Name:   123 kB" line, or null when the file or the line is missing or unreadable.</summary>
    internal static long? ReadKilobytes(string path, string name)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var line in lines)
        {
            if (!line.StartsWith(name + ":", StringComparison.Ordinal)) continue;
            var parts = line[(name.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : null;
        }
        return null;
    }
}
