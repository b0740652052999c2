/*
 * Keeps the playback settings itself and drives a device voice that Play creates on first need.
 * Play and OnFrame copy settings into the voice; changing the clip or destroying the component
 * disposes it.
 */
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Audio;

/// <summary>A scene component that plays one clip at a time through the World's audio device.</summary>
public sealed class SoundSource : Component
{
    private IAudioVoice? _voice;
    private SoundClip? _clip;

    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip) return;
            Stop();
            // A voice is created for one clip, so the old one goes and the next Play makes
            // another.
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public float Pitch { get; set; } = 1f;

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void Play()
    {
        if (_clip == null) return;
        _voice ??= World.Backend.Audio.CreateVoice(_clip);
        _voice.Volume = Volume;
        _voice.Pitch = Pitch;
        _voice.Loop = Loop;
        _voice.Play();
    }

    public void Pause() => _voice?.Pause();

    public void Stop() => _voice?.Stop();

    protected internal override void OnFrame()
    {
        if (_voice == null) return;
        // Repeated each frame so changes reach a sounding voice; Loop is copied only in Play.
        _voice.Volume = Volume;
        _voice.Pitch = Pitch;
        _voice.Update();
    }

    protected internal override void OnDestroyed()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
