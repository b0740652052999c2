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
        var tools = FfmpegTools.Find(new VideoOptions());
        if (!tools.IsAvailable)
        {
            reason = tools.Missing;
            return false;
        }
        tools.Run(
        [
            "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=320x180:rate=24:duration=4",
            "-f", "lavfi", "-i", "sine=frequency=330:duration=4,volume=0.2",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart", "-shortest", path,
        ], $"the demo's clip '{path}'");
        reason = "";
        return true;
    }
}
