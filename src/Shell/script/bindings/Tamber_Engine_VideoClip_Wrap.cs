/*
 * Gives scripts read-only facts about a loaded video asset; no constructor or setter is
 * registered. The getters fetch the VideoData through Live, except isDestroyed.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the video clip asset.</summary>
internal static class Tamber_Engine_VideoClip_Wrap
{
    public const string Name = "Tamber.Engine.VideoClip";

    public static ClassBinding Binding { get; } = new(Name, typeof(VideoData), Build);

    public static readonly ArgKind Kind = ArgKind.Host<VideoData>(Name);

    private static VideoData Live(object? self) => ScriptValues.LiveAsset<VideoData>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A video file from an archive, kept as its bytes.");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Name));
        c.Property("format", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Format));
        // A Doc call describes the member registered just before it, and the first one the class,
        // so the two must move together.
        c.Doc("MP4, WebM, Ogg, AVI or unknown, told from the file's first bytes.");
        // An unknown length crosses as NaN, which equals nothing, itself included; scripts have to
        // test it with isNaN.
        c.Property("length", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Length ?? double.NaN));
        c.Doc("Seconds, where the container states it (MP4); NaN otherwise.");
        c.Property("byteSize", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ByteSize));
        // Uses Of instead of Live because the question also has to be put to a clip that is
        // already destroyed.
        c.Property("isDestroyed", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<VideoData>(self).IsDestroyed));
    }
}
