using System.Diagnostics;
using Tamber.Platform.Audio;

namespace Tamber.Platform.Desktop.Audio;

/// <summary>A voice with no device behind it that still keeps time, so a clip that does not loop ends when it would have.</summary>
internal sealed class SilentVoice(SoundClip clip) : IAudioVoice
{
    private readonly Stopwatch _played = new();
    private bool _paused;

    public bool IsPlaying { get; private set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public void Play()
    {
        if (!_paused) _played.Reset();
        _paused = false;
        _played.Start();
        IsPlaying = true;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _played.Stop();
        _paused = true;
        IsPlaying = false;
    }

    public void Stop()
    {
        _played.Reset();
        _paused = false;
        IsPlaying = false;
    }

    public void Update()
    {
        if (IsPlaying && !Loop && _played.Elapsed.TotalSeconds >= clip.LengthSeconds) Stop();
    }

    public void Dispose() => Stop();
}
