/*
 * Shows scripts the facts of a decoded sound clip: its name, length, channels and sample rate. All
 * its members are read-only and no constructor is declared, so a script receives a clip rather
 * than building one. Name and Kind are also used by the sound source binding to type its clip
 * property.
 */
using Tamber.Platform.Audio;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the sound clip.</summary>
internal static class Tamber_Engine_SoundClip_Wrap
{
    public const string Name = "Tamber.Engine.SoundClip";

    public static ClassBinding Binding { get; } = new(Name, typeof(SoundClip), Build);

    public static readonly ArgKind Kind = ArgKind.Host<SoundClip>(Name);

    private static SoundClip Live(object? self) => ScriptValues.LiveAsset<SoundClip>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Decoded sound, as a resource load gives it.");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Name));
        c.Property("length", ArgKind.Num, (env, self, in r) => r.Set(Live(self).LengthSeconds));
        c.Doc("Seconds.");
        c.Property("channels", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Channels));
        c.Property("frequency", ArgKind.Num, (env, self, in r) => r.Set(Live(self).SampleRate));
        c.Doc("Samples a second.");
        // Read through Of rather than Live, so a script can test a clip that it may have outlived.
        c.Property("isDestroyed", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<SoundClip>(self).IsDestroyed));
    }
}
