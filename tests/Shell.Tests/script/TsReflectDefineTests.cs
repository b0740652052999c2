/*
 * Drives the TsReflectDefine object from scripts and checks the effect on the host: sound
 * channels, debug fields, settings, colour arrays, frame rate and the version document. Most tests
 * evaluate a snippet through ScriptFixture and then read the World or TsReflectDefine.Instance,
 * the same object the script used. The audio tests must create the Camera and Stage objects before
 * the script calls initAudioManager, because that call looks them up in the scene.
 */
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Script;

namespace Tamber.Shell.Tests.Script;

public sealed class TsReflectDefineTests : IDisposable
{
    private readonly ScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Music plays on the source at Camera and sound on the one at Stage; both names must match
    /// what initAudioManager looks for.
    /// </summary>
    private (SoundSource Music, SoundSource Sound) AddChannels()
    {
        var world = _f.Bundles.World;
        return (world.Scene.Create("Camera").AddComponent<SoundSource>(), world.Scene.Create("Stage").AddComponent<SoundSource>());
    }

    [Fact]
    public void InitAudioManager_BindsCameraAndStage_AndTurnOnSetsFullVolume_NotThePreviousOne()
    {
        var (music, sound) = AddChannels();

        // The volume goes to 0.5, then to 0 when music is turned off. Turning it on again gives 1,
        // so the 0.5 is not remembered.
        _f.Eval("const t = Tamber.TsReflectDefine.Instance; t.initAudioManager(true, false); t.setMusicVolume(0.5); t.turnOnMusic(false)");
        Assert.Equal(0f, music.Volume);
        _f.Eval("Tamber.TsReflectDefine.Instance.turnOnMusic(true); Tamber.TsReflectDefine.Instance.setSoundPitch(1.5)");

        Assert.Equal(1f, music.Volume);
        Assert.True(music.Loop);
        Assert.Equal(0f, sound.Volume);
        Assert.False(sound.Loop);
        Assert.Equal(1.5f, sound.Pitch);
    }

    /// <summary>
    /// Each row creates one of the two objects, so initAudioManager fails on the other, whichever
    /// that is.
    /// </summary>
    [Theory]
    [InlineData("Stage")]
    [InlineData("Camera")]
    public void InitAudioManager_WithoutItsSceneObject_SurfacesAsAHostException(string present)
    {
        _f.Bundles.World.Scene.Create(present).AddComponent<SoundSource>();

        var error = _f.ErrorOf("Tamber.TsReflectDefine.Instance.initAudioManager(true, true)")!;

        Assert.StartsWith("C# Exception:There is no scene object", error);
        Assert.Contains(",stack:", error);
    }

    [Fact]
    public void AudioPlay_WithAClipOfTheWrongKind_FailsAfterTheStop()
    {
        AddChannels();
        _f.Eval("Tamber.TsReflectDefine.Instance.initAudioManager(true, true)");

        // A string is rejected with its .NET type name in the message, whereas null on the next
        // line is accepted as no clip.
        Assert.StartsWith("C# Exception:String is not an audio clip", _f.ErrorOf("Tamber.TsReflectDefine.Instance.audioPlay('song')"));
        Assert.Null(_f.ErrorOf("Tamber.TsReflectDefine.Instance.audioPlay(null); Tamber.TsReflectDefine.Instance.stopAudioPlay()"));
    }

    [Fact]
    public void AudioPlayAndSoundPlay_TakeTheClipAsTheScriptHoldsIt_AndPlayItOnTheirChannel()
    {
        var (music, sound) = AddChannels();
        var clip = new SoundClip(new float[100], 1, 8000);
        // The script returns a function, so the test can hand it a clip made by the host, wrapped
        // by Bind as scripts hold it.
        var play = (Microsoft.ClearScript.ScriptObject)_f.Eval("(clip => { const t = Tamber.TsReflectDefine.Instance; t.initAudioManager(true, true); t.audioPlay(clip); t.soundPlay(clip); })")!;

        play.InvokeAsFunction(_f.Env.Bind(clip));

        // Same checks identity: the clip passes through the script and back without being copied.
        Assert.Same(clip, music.Clip);
        Assert.Same(clip, sound.Clip);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void SetDebuggerCallBack_SetsOneField_AndIgnoresOtherTypes()
    {
        // Type '2' sets loginUserId. The calls with '4' and null must neither throw nor change the
        // fields checked below.
        _f.Eval("const d = Tamber.TsReflectDefine.Instance; d.setDebuggerCallBack('2', 'user-7'); d.setDebuggerCallBack('4', 'x'); d.setDebuggerCallBack(null, 'y')");

        var host = TsReflectDefine.Instance;
        Assert.Equal("user-7", host.loginUserId);
        Assert.Null(host.loginUrl);
        Assert.Null(host.roleId);
        Assert.Equal("user-7", _f.Eval("Tamber.TsReflectDefine.Instance.loginUserId"));
    }

    /// <summary>
    /// The comparison is case-sensitive, so "TRUE" counts as false, as does an empty setting.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", false)]
    [InlineData("", false)]
    public void GetGMWnd_IsTrueOnlyForTheExactWord(string stored, bool expected)
    {
        _f.Bundles.World.Settings.SetString(TsReflectDefine.GMWndKey, stored);

        Assert.Equal(expected, _f.Eval("Tamber.TsReflectDefine.Instance.getGMWnd()"));
    }

    [Fact]
    public void SetGMWnd_RunsTheScriptsCallBack_AndEscapeActionsRunOncePerAppending()
    {
        _f.Eval("globalThis.n = 0; const t = Tamber.TsReflectDefine.Instance; t.callBack = () => n += 100; const a = () => n++; t.AddEscapeAction(a); t.AddEscapeAction(a);");

        TsReflectDefine.Instance.setGMWnd();
        TsReflectDefine.Instance.RunEscapeAction();

        // 102 is 100 from one run of callBack plus 1 for each of the two times the same escape
        // action was added; adding it twice does not merge the entries.
        Assert.Equal(102, _f.Eval("n"));
    }

    [Fact]
    public void ColorArrays_AreNewAndZero_AndClearingKeepsTheColourWithAlphaZero()
    {
        Assert.Equal(3, _f.Eval("Tamber.TsReflectDefine.Instance.GetColorArray(3).Length"));
        // A negative length and a null array both surface as host exceptions the script can catch.
        Assert.StartsWith("C# Exception:", _f.ErrorOf("Tamber.TsReflectDefine.Instance.GetColorArray(-1)"));
        Assert.StartsWith("C# Exception:", _f.ErrorOf("Tamber.TsReflectDefine.Instance.ClearColorArray(null)"));

        var colours = new[] { Color.White, Color.White };
        // The delegate type is declared before the script function is evaluated as that type.
        _f.Env.DeclareCallback<Action<Color[]>>();
        _f.Env.Eval<Action<Color[]>>("arr => Tamber.TsReflectDefine.Instance.ClearColorArray(arr)", "test")!(colours);

        // White is (1, 1, 1, 1) and becomes (1, 1, 1, 0). The test reads its own array, so the
        // change was made in place.
        Assert.All(colours, c => Assert.Equal(new Color(1, 1, 1, 0), c));
    }

    [Fact]
    public void TargetFrameRate_RoundTrips_AsAnInteger()
    {
        // The fraction is cut off, not rounded: 30.9 becomes 30, where rounding would give 31.
        _f.Eval("Tamber.TsReflectDefine.Instance.setTargetFrameRate(30.9)");

        Assert.Equal(30, _f.Bundles.World.Display.TargetFrameRate);
        Assert.Equal(30, _f.Eval("Tamber.TsReflectDefine.Instance.getTargetFrameRate()"));
    }

    [Fact]
    public void GetUrlJsonString_AnswersTheEntryAsJson_AndEmptyBeforeAnyDocument()
    {
        // Four keys give four answers joined by three bars, so "|||" means that all four are
        // empty.
        const string read = "['notice', 'login', 'missing', null].map(k => Tamber.TsReflectDefine.Instance.getUrlJsonString(k)).join('|')";
        Assert.Equal("|||", _f.Eval(read));

        VersionConfig.Singleton.urlJsonData = """{"appVer":"1","notice":"维护 soon","login":{"url":"http://l/","n":"2"}}""";

        // A text entry comes back as JSON, with its quotes, and an object entry as its JSON text.
        // The missing and the null key stay empty, which leaves the two bars at the end.
        Assert.Equal("""
            "维护 soon"|{"url":"http://l/","n":"2"}||
            """, _f.Eval(read));
    }
}
