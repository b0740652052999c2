using System.Diagnostics;
using Tamber.Platform.Video;

namespace Tamber.Content.Demo;

/// <summary>
/// The demo's short video, made at build time by FFmpeg from its own test sources (a moving test pattern and a
/// quiet tone), so no video file is kept in the sources. Without FFmpeg the demo is built without it.
/// </summary>
public static class DemoClip
{
    /// <summary>Writes the clip to <paramref name="path"/>; false, with the reason, where FFmpeg is missing.</summary>
    public static bool TryMake(string path, out string reason)
    {
        if (FfmpegTools.Find(new VideoOptions()) is { IsAvailable: false } tools)
        {
            reason = tools.Missing;
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=320x180:rate=24:duration=4",
            "-f", "lavfi", "-i", "sine=frequency=330:duration=4,volume=0.2",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart", "-shortest", path,
        })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start.");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make the demo's clip '{path}': {errors.Trim()}");
        reason = "";
        return true;
    }
}
