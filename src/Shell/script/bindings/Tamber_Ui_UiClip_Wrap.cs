/*
 * Exposes UiClip to scripts: the common object members first, then playback state, the current
 * frame, timing and colour. Frame count, interval and loop can only be read. Members reach the
 * clip through Live, and a new frame number must also pass Frame before it is assigned.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's movie clip.</summary>
internal static class Tamber_Ui_UiClip_Wrap
{
    public const string Name = "Tamber.Ui.UiClip";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiClip), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A movie clip: a frame animation of atlas sprites, advanced by the frame time while playing. Clips come from packages.");
        Tamber_Ui_UiObject_Wrap.AddMembers<UiClip>(c, Name);
        c.Property("playing", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Playing), (env, self, in v) => Live(self).Playing = ScriptValues.Flag(v, "playing"));
        c.Doc("A clip that does not loop stops by itself after its last frame.");
        // Frame throws before the assignment happens, so a rejected number leaves the current
        // frame as it was.
        c.Property("frame", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Frame), (env, self, in v) => Live(self).Frame = Frame(Live(self), ScriptValues.Number(v, "frame")));
        c.Doc("The frame shown, from 0; setting one the clip lacks fails.");
        c.Property("frameCount", ArgKind.Num, (env, self, in r) => r.Set(Live(self).FrameCount));
        c.Property("interval", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Interval));
        c.Doc("Seconds a frame.");
        c.Property("loop", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Loop));
        // Each read wraps the clip's colour in a new ColorValue; the setter accepts only a
        // ColorValue and converts it back with ToColor.
        c.Property("color", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Live(self).Color)),
            (env, self, in v) => Live(self).Color = ScriptValues.Value<ColorValue>(v, "color", Tamber_Engine_Color_Wrap.Name).ToColor());
    }

    private static UiClip Live(object? self) => ScriptValues.LiveUi<UiClip>(self, Name);

    /// <summary>
    /// Comparing the value with its integer cast rejects fractions and NaN; the other tests keep it
    /// in 0..FrameCount-1. For a clip of 5 frames, 4 passes while 5, 2.5 and -1 throw, and a clip
    /// without frames rejects every number.
    /// </summary>
    private static int Frame(UiClip clip, float value) => value == (int)value && value >= 0 && value < clip.FrameCount ? (int)value
        : throw new ArgumentOutOfRangeException(nameof(value), $"Clip '{clip.Name}' has no frame {value}: it has {clip.FrameCount} frames");
}
