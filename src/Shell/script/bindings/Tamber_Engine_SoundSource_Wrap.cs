/*
 * Lets scripts play a sound clip from a scene object. Build adds the shared component members,
 * then the clip, the playback settings and the play, pause and stop calls. Members resolve self
 * through Live and forward to the SoundSource, which holds the playback state; isPlaying is read
 * from it and has no setter.
 */
using Tamber.Platform.Audio;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the sound source component.</summary>
internal static class Tamber_Engine_SoundSource_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.Engine.SoundSource", typeof(SoundSource), Build);

    private static SoundSource Live(object? self) => ScriptValues.LiveComponent<SoundSource>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Plays a sound clip; add one with sceneObject.addComponent(\"SoundSource\").");
        Tamber_Engine_Component_Wrap.AddMembers<SoundSource>(c);
        // The helper Clip converts the value before the property is assigned, so a rejected value
        // leaves the current clip in place.
        c.Property("clip", Tamber_Engine_SoundClip_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Clip), (env, self, in v) => Live(self).Clip = Clip(v));
        c.Property("volume", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Volume), (env, self, in v) => Live(self).Volume = ScriptValues.Number(v, "volume"));
        c.Doc("From 0 (silent) to 1.");
        c.Property("pitch", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Pitch), (env, self, in v) => Live(self).Pitch = ScriptValues.Number(v, "pitch"));
        c.Property("loop", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Loop), (env, self, in v) => Live(self).Loop = ScriptValues.Flag(v, "loop"));
        c.Property("isPlaying", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).IsPlaying));
        c.ValidatedMethod("play", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Play());
        c.ValidatedMethod("pause", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Pause());
        c.ValidatedMethod("stop", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Stop());
    }

    /// <summary>
    /// Null and undefined remove the clip. Another value must first be a SoundClip by Value and
    /// then pass LiveAsset, which keeps a destroyed clip from being given to the source. The "clip"
    /// text is the member name passed along for Value's use.
    /// </summary>
    private static SoundClip? Clip(in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        if (v.IsNull || v.IsUndefined) return null;
        return ScriptValues.LiveAsset<SoundClip>(ScriptValues.Value<SoundClip>(v, "clip", Tamber_Engine_SoundClip_Wrap.Name));
    }
}
