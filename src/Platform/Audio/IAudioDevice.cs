namespace Tamber.Platform.Audio;

/// <summary>Plays decoded sound. The headless device plays nothing but keeps the voices' state.</summary>
public interface IAudioDevice : IDisposable
{
    IAudioVoice CreateVoice(SoundClip clip);
}

/// <summary>One playing instance of a clip on the device.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }

    float Volume { get; set; }

    bool Loop { get; set; }

    /// <summary>Playback speed and pitch; 1 is the clip as recorded.</summary>
    float Pitch { get; set; }

    void Play();

    void Stop();

    void Pause();

    /// <summary>Called once a frame on the main thread to feed streaming buffers.</summary>
    void Update();
}
