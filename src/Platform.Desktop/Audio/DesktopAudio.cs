using Raylib_cs;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;

namespace Tamber.Platform.Desktop.Audio;

/// <summary>
/// Sound through the window library's audio device, opened when the first voice is made. Machines without
/// a sound card (servers, virtual displays) get silent voices and one warning instead.
/// </summary>
internal sealed class DesktopAudio : IAudioDevice
{
    private readonly List<StreamVoice> _voices = [];
    private bool? _deviceReady;

    /// <summary>False when the device could not be opened and voices are silent; null before the first voice.</summary>
    public bool? DeviceReady => _deviceReady;

    public IAudioVoice CreateVoice(SoundClip clip)
    {
        if (!OpenDevice()) return new SilentVoice(clip);
        var voice = new StreamVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    internal void Forget(StreamVoice voice) => _voices.Remove(voice);

    private bool OpenDevice()
    {
        if (_deviceReady is { } ready) return ready;
        Raylib.SetAudioStreamBufferSizeDefault(StreamVoice.BufferFrames);
        _deviceReady = QuietDeviceOpen.Open();
        if (!_deviceReady.Value) Warn("No audio device could be opened; sound is off.");
        return _deviceReady.Value;
    }

    private static void Warn(string message)
    {
        if (World.HasCurrent) World.Current.Log.Warning(message);
        else Console.Error.WriteLine(message);
    }

    public void Dispose()
    {
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        if (_deviceReady == true) Raylib.CloseAudioDevice();
        _deviceReady = null;
    }
}
