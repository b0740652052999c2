using Tamber.Platform.Assets;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Video;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the video player component.</summary>
internal static class Tamber_Engine_VideoPlayer_Wrap
{
    public const string Name = "Tamber.Engine.VideoPlayer";

    public static ClassBinding Binding { get; } = new(Name, typeof(VideoPlayer), Build);

    private static VideoPlayer Live(object? self) => ScriptValues.LiveComponent<VideoPlayer>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Plays a video clip; add one with sceneObject.addComponent(\"VideoPlayer\"). The desktop decodes no video format: play() fails with \"video format X is not supported on the desktop\".");
        Tamber_Engine_Component_Wrap.AddMembers<VideoPlayer>(c);
        c.Property("clip", Tamber_Engine_VideoClip_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Clip), (env, self, in v) => Live(self).Clip = Clip(v));
        c.Property("isPlaying", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).IsPlaying));
        c.Property("time", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Time));
        c.Property("length", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Length));
        c.Doc("The clip's length in seconds; fails when its container does not state it.");
        c.ValidatedMethod("play", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Play());
        c.ValidatedMethod("pause", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Pause());
        c.ValidatedMethod("stop", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Stop());
    }

    private static VideoData? Clip(in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        if (v.IsNull || v.IsUndefined) return null;
        return ScriptValues.LiveAsset<VideoData>(ScriptValues.Value<VideoData>(v, "clip", Tamber_Engine_VideoClip_Wrap.Name));
    }
}
