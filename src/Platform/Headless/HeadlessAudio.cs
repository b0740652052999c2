using Tamber.Platform.Audio;

namespace Tamber.Platform.Headless;

/// <summary>An audio device with no output; voices keep their playing state so callers behave as on a device.</summary>
public sealed class HeadlessAudio : IAudioDevice
{
    public IAudioVoice CreateVoice(SoundClip clip) => new Voice();

    public void Dispose() { }

    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying { get; private set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public bool Loop { get; set; }
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;
        public void Pause() => IsPlaying = false;
        public void Update() { }
        public void Dispose() => IsPlaying = false;
    }
}
