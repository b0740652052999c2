using System.Globalization;

namespace Tamber.Shell.Runtime;

/// <summary>Free and total memory and disk as the Java side reports them, and whether memory or disk is low.</summary>
public static class DeviceUtils
{
    /// <summary>Below this many free bytes memory is low.</summary>
    public const long LowMemoryBytes = 409600;

    /// <summary>Below this many free kilobytes disk space is low.</summary>
    public const long LowDiskKilobytes = 51200;

    /// <summary>Free memory in bytes; 0 when the Java side cannot answer.</summary>
    public static long getFreeMemory()
    {
        var value = Probe("getFreeMemory");
        Debugger.Log("FreeMemory" + (value / 1048576).ToString(CultureInfo.InvariantCulture) + "M");
        return value;
    }

    /// <summary>Free disk space in kilobytes; 0 when the Java side cannot answer.</summary>
    public static long getFreeDisk()
    {
        var value = Probe("getFreeDisk");
        Debugger.Log("FreeDisk" + (value / 1024).ToString(CultureInfo.InvariantCulture) + "M");
        return value;
    }

    public static long getTotalMemory() => Probe("getTotalMemory");

    public static long getTotalDisk() => Probe("getTotalDisk");

    public static bool IsLowMemory => getFreeMemory() < LowMemoryBytes;

    public static bool IsLowDisk => getFreeDisk() < LowDiskKilobytes;

    private static long Probe(string method) =>
        long.TryParse(JavaTools.Call(JavaTools.Find(), method, null), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : 0;
}
