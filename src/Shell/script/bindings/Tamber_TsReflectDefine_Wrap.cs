/*
 * Gives scripts a mixed set of host services on one object: login details, music and sound, frame
 * rate, debug window, colour arrays and escape-key actions. Nearly all callbacks convert their
 * arguments and forward to the TsReflectDefine behind self, so behaviour belongs there and not
 * here. Two helpers do more: Clip unwraps the argument of the play methods, and Text registers the
 * string properties. Scripts share state through Instance.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Scripting.Bindings;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="TsReflectDefine"/>; <c>new</c> makes an object separate from the singleton.</summary>
internal static class Tamber_TsReflectDefine_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.TsReflectDefine", typeof(TsReflectDefine), Build);

    /// <summary>
    /// Shape of a function without arguments, used for callBack and for the escape action.
    /// </summary>
    private static readonly ArgKind Action0 = ArgKind.Fn<Action>("");

    private static void Build(ClassBuilder c)
    {
        // State set on an object made this way, such as loginUrl, is not seen through Instance.
        c.Constructor(() => new TsReflectDefine());
        c.StaticProperty("Instance", ArgKind.Host<TsReflectDefine>("Tamber.TsReflectDefine"), (env, self, in r) => env.SetHost(r, TsReflectDefine.Instance));
        c.Property("callBack", Action0, (env, self, in r) => env.SetHost(r, Of(self).callBack), (env, self, in v) => Of(self).callBack = Args.Fn<Action>(env, v));
        // The two lambdas must name the same field, or a script would read back something other
        // than it wrote.
        Text(c, "loginUrl", t => t.loginUrl, (t, v) => t.loginUrl = v);
        Text(c, "loginUserId", t => t.loginUserId, (t, v) => t.loginUserId = v);
        Text(c, "roleId", t => t.roleId, (t, v) => t.roleId = v);
        c.Method("initAudioManager", ArgKind.Void, [new("isMusic", ArgKind.Bool), new("isSound", ArgKind.Bool)], (env, self, in a, in r) => Of(self).initAudioManager(Args.Bool(a, 0), Args.Bool(a, 1)));
        c.Method("turnOnMusic", ArgKind.Void, [new("on", ArgKind.Bool)], (env, self, in a, in r) => Of(self).turnOnMusic(Args.Bool(a, 0)));
        c.Method("turnOnSound", ArgKind.Void, [new("on", ArgKind.Bool)], (env, self, in a, in r) => Of(self).turnOnSound(Args.Bool(a, 0)));
        // Volumes and pitches are converted to float and passed on as given; no range is applied
        // here, unlike the volume of the video player.
        c.Method("setMusicVolume", ArgKind.Void, [new("volume", ArgKind.Num)], (env, self, in a, in r) => Of(self).setMusicVolume(Args.Float(a, 0)));
        c.Method("setSoundVolume", ArgKind.Void, [new("volume", ArgKind.Num)], (env, self, in a, in r) => Of(self).setSoundVolume(Args.Float(a, 0)));
        c.Method("setMusicPitch", ArgKind.Void, [new("pitch", ArgKind.Num)], (env, self, in a, in r) => Of(self).setMusicPitch(Args.Float(a, 0)));
        c.Method("setSoundPitch", ArgKind.Void, [new("pitch", ArgKind.Num)], (env, self, in a, in r) => Of(self).setSoundPitch(Args.Float(a, 0)));
        // The parameter is typed Obj, so any script value gets this far; Clip unwraps a host
        // object and leaves other values as they are.
        c.Method("audioPlay", ArgKind.Void, [new("clip", ArgKind.Obj)], (env, self, in a, in r) => Of(self).audioPlay(Clip(a)));
        c.Method("soundPlay", ArgKind.Void, [new("clip", ArgKind.Obj)], (env, self, in a, in r) => Of(self).soundPlay(Clip(a)));
        c.Method("stopAudioPlay", ArgKind.Void, [], (env, self, in a, in r) => Of(self).stopAudioPlay());
        c.Method("stopSoundPlay", ArgKind.Void, [], (env, self, in a, in r) => Of(self).stopSoundPlay());
        // The frame rate passes through Args.Int, since the host method takes a whole number.
        c.Method("setTargetFrameRate", ArgKind.Void, [new("frameRate", ArgKind.Num)], (env, self, in a, in r) => Of(self).setTargetFrameRate(Args.Int(a, 0)));
        c.Method("getTargetFrameRate", ArgKind.Num, [], (env, self, in a, in r) => r.Set(Of(self).getTargetFrameRate()));
        c.Method("getGMWnd", ArgKind.Bool, [], (env, self, in a, in r) => r.Set(Of(self).getGMWnd()));
        c.Method("setGMWnd", ArgKind.Void, [], (env, self, in a, in r) => Of(self).setGMWnd());
        c.Method("setDebuggerCallBack", ArgKind.Void, [new("type", ArgKind.Str), new("str", ArgKind.Str)], (env, self, in a, in r) => Of(self).setDebuggerCallBack(Args.Str(a, 0), Args.Str(a, 1)));
        // The array crosses as a host object of the colour array class, not as a script array, so
        // it can be handed back to ClearColorArray.
        c.Method("GetColorArray", Tamber_Engine_ColorArray_Wrap.Kind, [new("arrLen", ArgKind.Num)], (env, self, in a, in r) => env.SetHost(r, Of(self).GetColorArray(Args.Int(a, 0))));
        // Accepts only the colour array kind, which Args.Host then reads as Color[]; an ordinary
        // script array is not that kind.
        c.Method("ClearColorArray", ArgKind.Void, [new("arr", Tamber_Engine_ColorArray_Wrap.Kind)], (env, self, in a, in r) => Of(self).ClearColorArray(Args.Host<Color[]>(a, 0)!));
        c.Method("DestroyInitWnd", ArgKind.Void, [], (env, self, in a, in r) => Of(self).DestroyInitWnd());
        c.Method("getUrlJsonString", ArgKind.Str, [new("flag", ArgKind.Str)], (env, self, in a, in r) => r.SetText(Of(self).getUrlJsonString(Args.Str(a, 0))));
        // The function is turned into an Action for the host to hold; RunEscapeAction, below, lets
        // a script trigger the escape handling itself.
        c.Method("AddEscapeAction", ArgKind.Void, [new("action", Action0)], (env, self, in a, in r) => Of(self).AddEscapeAction(Args.Fn<Action>(env, a, 0)!));
        c.Method("RunEscapeAction", ArgKind.Void, [], (env, self, in a, in r) => Of(self).RunEscapeAction());
    }

    /// <summary>
    /// A plain cast, with no live check as for components or assets; an object of another class
    /// makes it throw.
    /// </summary>
    private static TsReflectDefine Of(object? self) => (TsReflectDefine)self!;

    /// <summary>A clip crosses as its host object (as a resource load hands it out); anything else goes on as it came, for the channel to refuse.</summary>
    private static object? Clip(in HostArgs a) => Args.Obj(a, 0) is BoundObject bound ? bound.Target : Args.Obj(a, 0);

    /// <summary>
    /// Registers one readable and writable string property. The getter uses SetText and the setter
    /// stores what Args.Str returns, so null is a possible value in both directions, as the
    /// nullable delegates show.
    /// </summary>
    private static void Text(ClassBuilder c, string name, Func<TsReflectDefine, string?> get, Action<TsReflectDefine, string?> set) =>
        c.Property(name, ArgKind.Str, (env, self, in r) => r.SetText(get(Of(self))), (env, self, in v) => set(Of(self), Args.Str(v)));
}
