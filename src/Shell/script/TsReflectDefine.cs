using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;
using Tamber.Shell.HotUpdate;

namespace Tamber.Shell.Script;

/// <summary>
/// Small host services for the scripts: music and sound channels, the target frame rate, the developer
/// window flag, the logged-in identity for error reports, colour arrays, closing the loading window,
/// entries of the server's version document and the back-key action chain.
/// </summary>
public sealed class TsReflectDefine
{
    public const string GMWndKey = "GMWnd";
    public const string MusicObjectName = "Camera";
    public const string SoundObjectName = "Stage";

    private readonly List<Action> OnEscapeAction = [];

    public static TsReflectDefine Instance => World.Current.Singleton<TsReflectDefine>();

    public Action? callBack;
    public SoundSource? audioSource;
    public SoundSource? soundSource;
    public string? loginUrl;
    public string? loginUserId;
    public string? roleId;

    private SoundSource Music => audioSource ?? throw new InvalidOperationException("The music channel is not bound: call initAudioManager first.");

    private SoundSource Sound => soundSource ?? throw new InvalidOperationException("The sound channel is not bound: call initAudioManager first.");

    public void initAudioManager(bool isMusic, bool isSound)
    {
        var music = SourceOn(MusicObjectName);
        var sound = SourceOn(SoundObjectName);
        audioSource = music;
        soundSource = sound;
        music.Volume = isMusic ? 1 : 0;
        sound.Volume = isSound ? 1 : 0;
        music.Loop = true;
        sound.Loop = false;
    }

    public void turnOnMusic(bool on) => Music.Volume = on ? 1 : 0;

    public void turnOnSound(bool on) => Sound.Volume = on ? 1 : 0;

    public void setMusicVolume(float volume) => Music.Volume = volume;

    public void setSoundVolume(float volume) => Sound.Volume = volume;

    public void setMusicPitch(float pitch) => Music.Pitch = pitch;

    public void setSoundPitch(float pitch) => Sound.Pitch = pitch;

    public void audioPlay(object? clip) => Play(Music, clip);

    public void soundPlay(object? clip) => Play(Sound, clip);

    public void stopAudioPlay() => StopIfSet(Music);

    public void stopSoundPlay() => StopIfSet(Sound);

    public void setTargetFrameRate(int frameRate)
    {
        var world = World.Current;
        world.Display.TargetFrameRate = frameRate;
        world.Backend.Apply(world.Display);
    }

    public int getTargetFrameRate() => World.Current.Display.TargetFrameRate;

    public bool getGMWnd() => World.Current.Settings.GetString(GMWndKey) == "true";

    /// <summary>Runs the scripts' developer-window callback; the stored flag is the debug console's to toggle.</summary>
    public void setGMWnd() => callBack?.Invoke();

    /// <summary>Stores the login address ("1"), the user id ("2") or the role id ("3") for error reports.</summary>
    public void setDebuggerCallBack(string? type, string? str)
    {
        switch (type)
        {
            case "1": loginUrl = str; break;
            case "2": loginUserId = str; break;
            case "3": roleId = str; break;
        }
    }

    public Color[] GetColorArray(int arrLen)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(arrLen);
        return new Color[arrLen];
    }

    public void ClearColorArray(Color[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        for (var i = arr.Length - 1; i >= 0; i--) arr[i] = arr[i] with { A = 0 };
    }

    public void DestroyInitWnd() => UpdatePrompts.Current.Destroy();

    /// <summary>The JSON text of the server document's entry <paramref name="falg"/>; "" when there is none (a null name names none).</summary>
    public string getUrlJsonString(string? falg) => falg == null ? "" : VersionConfig.Singleton.getUrlJsonString(falg);

    public void AddEscapeAction(Action action) => OnEscapeAction.Add(action);

    public void RunEscapeAction()
    {
        foreach (var action in OnEscapeAction.ToArray()) action();
    }

    private static SoundSource SourceOn(string name)
    {
        var holder = World.Current.Scene.FindActive(name) ?? throw new InvalidOperationException($"There is no scene object '{name}' for an audio channel.");
        return holder.GetComponent<SoundSource>() ?? throw new InvalidOperationException($"The scene object '{name}' carries no audio source.");
    }

    /// <summary>A clip of the wrong kind fails after the stop, leaving the channel stopped.</summary>
    private static void Play(SoundSource channel, object? clip)
    {
        channel.Stop();
        channel.Clip = clip switch
        {
            null => null,
            SoundClip sound => sound,
            _ => throw new InvalidCastException($"{clip.GetType().Name} is not an audio clip."),
        };
        channel.Play();
    }

    private static void StopIfSet(SoundSource channel)
    {
        if (channel.Clip != null) channel.Stop();
    }
}
