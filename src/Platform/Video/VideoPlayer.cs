using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Logging;
using Tamber.Platform.Routines;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Video;

/// <summary>
/// Plays a video clip on a scene object into <see cref="Texture"/>, with its sound, through FFmpeg. Play makes the
/// clip ready off the main thread; frames then follow the World's frame time. Without FFmpeg, <see cref="Play"/>
/// fails with an error naming the clip's format and what is missing.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoData? _clip;
    private PendingWork<VideoSession>? _opening;
    private VideoSession? _session;
    private IAudioVoice? _voice;
    private long _shown;

    public VideoData? Clip
    {
        get => _clip;
        set
        {
            if (value is { IsDestroyed: true }) throw new ObjectDisposedException(value.ToString(), $"{value} has been destroyed.");
            Close();
            IsPlaying = false;
            Time = 0;
            _shown = 0;
            _clip = value;
        }
    }

    /// <summary>Plays again from the start at the end, raising <see cref="Completed"/> each time.</summary>
    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>True from <see cref="Play"/> until a pause, a stop or the end of a clip played once.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True once the clip is open and its first picture can be shown.</summary>
    public bool IsPrepared => _session != null;

    /// <summary>Frames decoded ahead and not yet shown (0 before the clip is open).</summary>
    internal int FramesReady => _session?.Frames.Ready ?? 0;

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    /// <summary>The pictures, the size of the clip's, made when the clip is open; null before.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Runs at the end of the clip, and at each end of a looped one.</summary>
    public Action<VideoPlayer>? Completed { get; set; }

    /// <summary>The clip's length in seconds: what its container states, or what FFmpeg found once it is open.</summary>
    public double Length
    {
        get
        {
            var clip = RequireClip("length");
            return clip.Length ?? _session?.Info.Length
                ?? throw new NotSupportedException($"The length of video clip '{clip.Name}' is not known until it plays (video format {clip.Format}).");
        }
    }

    public void Play()
    {
        var clip = RequireClip("play");
        var tools = World.Video;
        if (!tools.IsAvailable) throw new NotSupportedException($"video format {clip.Format} is not supported on the desktop (clip '{clip.Name}'): {tools.Missing}");
        if (_session is { } session && session.Frames.IsFinished && Time >= DueTime(session)) Stop();
        IsPlaying = true;
        if (_session == null) _opening ??= PendingWork<VideoSession>.Run(() => VideoSession.Open(tools, clip));
        else if (_shown > 0) _voice?.Play();
    }

    public void Pause()
    {
        IsPlaying = false;
        _voice?.Pause();
    }

    /// <summary>Stops and goes back to the start; the clip stays open, showing its last picture until played again.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _voice?.Stop();
        if (Time > 0 || _shown > 0) _session?.Rewind();
        Time = 0;
        _shown = 0;
    }

    protected internal override void OnFrame()
    {
        if (_opening is { IsDone: true } opening) TakeOpened(opening);
        if (!IsPlaying || _session is not { } session) return;
        if (_voice != null) _voice.Volume = Volume;
        _voice?.Update();
        if (_shown == 0)
        {
            ShowFirstFrame(session);
            return;
        }
        Time += World.Time.DeltaTime;
        ShowDueFrame(session);
        if (session.Frames.IsFinished && Time >= DueTime(session)) Ended(session);
    }

    /// <summary>The clock and the sound start with the first picture, so a slow decoder start skips nothing.</summary>
    private void ShowFirstFrame(VideoSession session)
    {
        if (session.Frames.TryTake(out var frame))
        {
            Show(session, frame);
            _shown = 1;
            _voice?.Play();
        }
        else if (session.Frames.IsFinished)
        {
            Ended(session);
        }
    }

    /// <summary>Shows the newest decoded frame whose time has come, skipping older ones when frames come late.</summary>
    private void ShowDueFrame(VideoSession session)
    {
        var due = (long)Math.Floor(Time * session.Info.FrameRate) + 1;
        byte[]? newest = null;
        while (_shown < due && session.Frames.TryTake(out var frame))
        {
            if (newest != null) VideoFrameStream.Return(newest);
            newest = frame;
            _shown++;
        }
        if (newest != null) Show(session, newest);
    }

    private void Show(VideoSession session, byte[] frame)
    {
        Buffer.BlockCopy(frame, 0, Texture!.Pixels, 0, session.Frames.FrameBytes);
        Texture.MarkChanged();
        VideoFrameStream.Return(frame);
    }

    /// <summary>When the last picture decoded so far stops being shown.</summary>
    private double DueTime(VideoSession session) => _shown / session.Info.FrameRate;

    private void Ended(VideoSession session)
    {
        if (session.Frames.Failure is { } failure) World.Log.Error($"video clip '{_clip?.Name}' stopped: {failure}");
        if (Loop)
        {
            session.Rewind();
            Time = 0;
            _shown = 0;
            _voice?.Stop();
        }
        else
        {
            IsPlaying = false;
        }
        Completed?.Invoke(this);
    }

    private void TakeOpened(PendingWork<VideoSession> opening)
    {
        _opening = null;
        if (opening.Error is { } error)
        {
            IsPlaying = false;
            World.Log.Error($"video clip '{_clip?.Name}' cannot play: {error.Message}");
            return;
        }
        var session = opening.Value!;
        _session = session;
        Texture = new Texture(session.Info.Width, session.Info.Height, new byte[session.Frames.FrameBytes]) { Name = _clip?.Name ?? "" };
        if (session.SoundNote != null) World.Log.Warning(session.SoundNote);
        if (session.Sound == null) return;
        _voice = World.Backend.Audio.CreateVoice(session.Sound);
        _voice.Volume = Volume;
    }

    /// <summary>Ends the open clip, its decoder and its sound.</summary>
    private void Close()
    {
        _voice?.Dispose();
        _voice = null;
        _session?.Dispose();
        _session = null;
        Texture?.Destroy();
        Texture = null;
        if (_opening is { } opening) DisposeWhenOpened(opening);
        _opening = null;
    }

    /// <summary>A clip still opening when the player lets it go is closed once ready, so its decoder and file go too.</summary>
    private static void DisposeWhenOpened(PendingWork<VideoSession> opening) => PendingWork.Run(() =>
    {
        if (opening.Take(Timeout.InfiniteTimeSpan) is { } session) session.Dispose();
    });

    protected internal override void OnDestroyed() => Close();

    private VideoData RequireClip(string what) => _clip is { IsDestroyed: false } clip ? clip
        : throw new InvalidOperationException($"The video player of '{Owner.Name}' has no clip to {what}.");
}
