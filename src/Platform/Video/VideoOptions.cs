namespace Tamber.Platform.Video;

/// <summary>Where a World finds FFmpeg, which decodes its video clips.</summary>
public sealed record VideoOptions
{
    /// <summary>The folder holding the ffmpeg and ffprobe programs; null looks them up on PATH.</summary>
    public string? FfmpegFolder { get; init; }

    /// <summary>False turns video decoding off, as on a machine without FFmpeg.</summary>
    public bool Enabled { get; init; } = true;
}
