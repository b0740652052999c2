using Tamber.Platform.Video;

namespace Tamber.TestSupport;

/// <summary>Short clips FFmpeg makes from its own test sources, for the tests that decode video.</summary>
public static class FfmpegClips
{
    /// <summary>Why this machine cannot decode video, or null when FFmpeg is there.</summary>
    public static string? Missing => FfmpegTools.Find(new VideoOptions()) is { IsAvailable: false } tools
        ? tools.Missing + " (scripts/test.sh and .ci/run install it with apt-get where they can)"
        : null;

    /// <summary>
    /// A clip of 64x48 pictures at 10 frames a second: red for the first half second, blue for the second, with a
    /// 440 Hz tone. <paramref name="container"/> is "mp4" (H.264 and AAC) or "webm" (VP9 and Opus).
    /// </summary>
    public static byte[] RedThenBlue(string container)
    {
        var file = Path.Combine(Path.GetTempPath(), $"tamber-clip-{Guid.NewGuid():N}.{container}");
        string[] codecs = container == "webm" ? ["-c:v", "libvpx-vp9", "-c:a", "libopus"] : ["-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac"];
        try
        {
            FfmpegTools.Find(new VideoOptions()).Run(["-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=64x48:r=10:d=0.5", "-f", "lavfi", "-i", "color=c=blue:s=64x48:r=10:d=0.5",
                "-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-filter_complex", "[0:v][1:v]concat=n=2:v=1[v]", "-map", "[v]", "-map", "2:a",
                .. codecs, "-shortest", file], "the test clip");
            return File.ReadAllBytes(file);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

/// <summary>A test that decodes video; skipped, with the reason, where this machine has no FFmpeg.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (FfmpegClips.Missing is { } reason) Skip = reason;
    }
}

/// <summary>A table of video cases; skipped, with the reason, where this machine has no FFmpeg.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (FfmpegClips.Missing is { } reason) Skip = reason;
    }
}
