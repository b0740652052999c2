using System.Diagnostics;

namespace Tamber.Shell.Tests.HotUpdate;

/// <summary>A small tmpfs mounted on a temporary folder, for running out of disk on purpose; unmounted and removed on dispose.</summary>
internal sealed class SmallFileSystem : IDisposable
{
    private static readonly Lazy<string?> s_cannotMount = new(Probe);

    public SmallFileSystem(int kilobytes)
    {
        Folder = Directory.CreateTempSubdirectory("tamber-small-fs-").FullName;
        var problem = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Folder);
        if (problem != null)
        {
            Directory.Delete(Folder);
            throw new InvalidOperationException("Cannot mount a small file system: " + problem);
        }
    }

    public string Folder { get; }

    /// <summary>Null when a small file system can be mounted here; otherwise why not (the test is skipped with it).</summary>
    public static string? CannotMount => s_cannotMount.Value;

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "small file systems are mounted with Linux tmpfs";
        try
        {
            using var probe = new SmallFileSystem(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    }

    private static string? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30))) return program + " did not end";
        return process.ExitCode == 0 ? null : $"{program} {string.Join(' ', args)}: exit {process.ExitCode} {error.Trim()}";
    }

    public void Dispose()
    {
        Run("umount", Folder);
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>A test that needs <see cref="SmallFileSystem"/>; skipped, saying why, where none can be mounted (no root, no tmpfs).</summary>
internal sealed class SmallFileSystemFactAttribute : FactAttribute
{
    public SmallFileSystemFactAttribute()
    {
        if (SmallFileSystem.CannotMount is { } why) Skip = "needs a small file system as the data folder: " + why;
    }
}
