using Tamber.Platform.Assets;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Video;

/// <summary>
/// Plays a video clip on a scene object. The desktop engine decodes no video format, so
/// <see cref="Play"/> fails with an error naming the clip's format instead of showing nothing.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoData? _clip;

    public VideoData? Clip
    {
        get => _clip;
        set
        {
            if (value is { IsDestroyed: true }) throw new ObjectDisposedException(value.ToString(), $"{value} has been destroyed.");
            _clip = value;
            Stop();
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip; stays 0 while nothing can play.</summary>
    public double Time { get; private set; }

    /// <summary>The clip's length in seconds, where its container states it.</summary>
    public double Length
    {
        get
        {
            var clip = RequireClip("length");
            return clip.Length ?? throw new NotSupportedException($"The length of video clip '{clip.Name}' is not known: video format {clip.Format} is not supported on the desktop.");
        }
    }

    public void Play()
    {
        var clip = RequireClip("play");
        throw new NotSupportedException($"video format {clip.Format} is not supported on the desktop (clip '{clip.Name}')");
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    private VideoData RequireClip(string what) => _clip is { IsDestroyed: false } clip ? clip
        : throw new InvalidOperationException($"The video player of '{Owner.Name}' has no clip to {what}.");
}
