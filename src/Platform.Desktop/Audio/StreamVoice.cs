using Raylib_cs;
using Tamber.Platform.Audio;

namespace Tamber.Platform.Desktop.Audio;

/// <summary>A clip played through an audio stream of two sub-buffers that <see cref="Update"/> refills from the main thread.</summary>
internal sealed unsafe class StreamVoice : IAudioVoice
{
    /// <summary>Frames in one sub-buffer: about 90 ms at 44.1 kHz, enough to ride out a slow frame.</summary>
    public const int BufferFrames = 4096;

    private readonly DesktopAudio _device;
    private readonly ClipCursor _cursor;
    private readonly float[] _buffer;
    private AudioStream _stream;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _paused;
    // Silent buffers handed over since the clip ran out; after two, both sub-buffers have played out.
    private int _silentBuffers;

    public StreamVoice(DesktopAudio device, SoundClip clip)
    {
        _device = device;
        _cursor = new ClipCursor(clip);
        _buffer = new float[BufferFrames * clip.Channels];
        _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        if (!Raylib.IsAudioStreamValid(_stream)) throw new InvalidOperationException($"No audio stream could be opened for {clip} ({clip.Channels} channels at {clip.SampleRate} Hz).");
    }

    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Raylib.SetAudioStreamVolume(_stream, _volume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Max(value, 0.01f);
            Raylib.SetAudioStreamPitch(_stream, _pitch);
        }
    }

    public bool Loop
    {
        get => _cursor.Loop;
        set => _cursor.Loop = value;
    }

    public void Play()
    {
        if (_paused)
        {
            Raylib.ResumeAudioStream(_stream);
            _paused = false;
            IsPlaying = true;
            return;
        }
        Raylib.StopAudioStream(_stream);
        _cursor.Rewind();
        _silentBuffers = 0;
        Feed();
        Raylib.PlayAudioStream(_stream);
        IsPlaying = true;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        Raylib.PauseAudioStream(_stream);
        _paused = true;
        IsPlaying = false;
    }

    public void Stop()
    {
        Raylib.StopAudioStream(_stream);
        _cursor.Rewind();
        _paused = false;
        IsPlaying = false;
    }

    public void Update()
    {
        if (!IsPlaying) return;
        Feed();
        if (_silentBuffers >= 2) Stop();
    }

    private void Feed()
    {
        // At most both sub-buffers, so a stream that never reports them consumed cannot spin here.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            if (_cursor.Finished) _silentBuffers++;
            _cursor.Fill(_buffer);
            fixed (float* samples = _buffer) Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_stream.Buffer == IntPtr.Zero) return;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        IsPlaying = false;
        _device.Forget(this);
    }
}
