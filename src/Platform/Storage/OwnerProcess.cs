using System.Diagnostics;

namespace Tamber.Platform.Storage;

/// <summary>Whether the process that left a temporary file or folder behind is gone, so that what it left may go too.</summary>
public static class OwnerProcess
{
    /// <summary>True when no process runs under <paramref name="pid"/>; this process is never gone.</summary>
    public static bool IsGone(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        // Asking the runtime about a process that is gone throws and catches; on Linux its folder in /proc says as much.
        if (OperatingSystem.IsLinux()) return !Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }
}
