/*
 * Lets scripts drive a video player component: choose a clip, start, pause or stop it, and follow
 * its progress. Members common to components come from Tamber_Engine_Component_Wrap, the rest are
 * added here, and each of these reaches the player through Live. A script sets clip, calls play,
 * and reads texture once isPrepared is true; onComplete reports the end.
 */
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

    /// <summary>
    /// Looks the component up again on each access, since a script can hold its object for longer
    /// than the component lives.
    /// </summary>
    private static VideoPlayer Live(object? self) => ScriptValues.LiveComponent<VideoPlayer>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Plays a video clip with its sound into a texture; add one with sceneObject.addComponent(\"VideoPlayer\") and show its texture, for example with a UI loader's texture. " +
              "Clips are decoded by FFmpeg (MP4/H.264, WebM and what else it reads); without FFmpeg play() fails with \"video format X is not supported on the desktop\" and what is missing.");
        Tamber_Engine_Component_Wrap.AddMembers<VideoPlayer>(c);
        // The setter passes the raw script value through the Clip helper, which accepts null as
        // well as a video clip.
        c.Property("clip", Tamber_Engine_VideoClip_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Clip), (env, self, in v) => Live(self).Clip = Clip(v));
        c.Doc("Setting it stops playing and closes the clip before.");
        c.Property("isPlaying", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).IsPlaying));
        c.Property("isPrepared", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).IsPrepared));
        c.Doc("True once play() has opened the clip (off the main thread) and the texture exists.");
        c.Property("loop", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Loop), (env, self, in v) => Live(self).Loop = ScriptValues.Flag(v, "loop"));
        // Out-of-range volumes are pulled to the nearest limit, not refused: 1.5 becomes 1 and
        // -0.2 becomes 0.
        c.Property("volume", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Volume), (env, self, in v) => Live(self).Volume = Math.Clamp(ScriptValues.Number(v, "volume"), 0f, 1f));
        c.Doc("The sound's volume, from 0 to 1.");
        c.Property("time", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Time));
        c.Doc("Seconds into the clip; the clock starts with the first picture.");
        c.Property("length", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Length));
        c.Doc("The clip's length in seconds; fails when its container does not state it and the clip has not been opened.");
        c.Property("texture", ArgKind.Host<Texture>(Tamber_Engine_Texture_Wrap.Name), (env, self, in r) => env.SetHost(r, Live(self).Texture));
        c.Doc("The pictures, the clip's size, updated as it plays; null until the clip is open (see isPrepared).");
        // The list holds signatures, so [[]] means one signature that takes no arguments.
        c.ValidatedMethod("play", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Play());
        c.Doc("Starts or resumes playing; after the end of a clip played once, starts it again.");
        c.ValidatedMethod("pause", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Pause());
        c.ValidatedMethod("stop", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Stop());
        c.Doc("Stops and goes back to the start, keeping the last picture shown.");
        // The parameter text becomes "player: Tamber.Engine.VideoPlayer", which must agree with
        // the Action's single argument. Assigning replaces the handler held in Completed; handlers
        // do not add up.
        c.Property("onComplete", ArgKind.Fn<Action<VideoPlayer>>("player: " + Name), (env, self, in r) => env.SetHost(r, Live(self).Completed),
            (env, self, in v) => Live(self).Completed = ScriptCallbacks.Handler<Action<VideoPlayer>>(env, v, "onComplete"));
        c.Doc("Runs at the end of a clip played once and at each end of a looped one; null removes it.");
    }

    /// <summary>
    /// Converts the value assigned to clip: null and undefined both give null, and anything else
    /// must resolve to a VideoData, which then goes through the live-asset lookup before the player
    /// gets it.
    /// </summary>
    private static VideoData? Clip(in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        if (v.IsNull || v.IsUndefined) return null;
        // "clip" and the class name are passed along to identify the property and the type it
        // expects.
        return ScriptValues.LiveAsset<VideoData>(ScriptValues.Value<VideoData>(v, "clip", Tamber_Engine_VideoClip_Wrap.Name));
    }
}
