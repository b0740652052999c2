/*
 * Lets scripts show a line of text in the scene, with its size, colour and font. It also holds
 * AddSortMembers, which adds sortLayer and sortOrder for this component and for the sprite view.
 * That method knows no concrete type: the caller passes its Live function and four accessors, and
 * Whole turns script numbers into integers.
 */
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the scene's text component; also the sort members every scene drawable has.</summary>
internal static class Tamber_Engine_TextView_Wrap
{
    public const string Name = "Tamber.Engine.TextView";

    public static ClassBinding Binding { get; } = new(Name, typeof(TextView), Build);

    private static TextView Live(object? self) => ScriptValues.LiveComponent<TextView>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Draws a line of text in the scene's plane, centred on its object and turned and scaled with it; add one with sceneObject.addComponent(\"TextView\").");
        Tamber_Engine_Component_Wrap.AddMembers<TextView>(c);
        // Null is stored as an empty string, so the component's text is not set to null from here.
        c.Property("text", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Text), (env, self, in v) => Live(self).Text = Args.Str(v) ?? "");
        c.Property("size", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Size), (env, self, in v) => Live(self).Size = ScriptValues.Positive(v, "size"));
        c.Doc("Line height in design units.");
        c.Property("color", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Live(self).Color)),
            (env, self, in v) => Live(self).Color = ScriptValues.Value<ColorValue>(v, "color", Tamber_Engine_Color_Wrap.Name).ToColor());
        // Unlike text, null is passed through here, since it stands for the default font.
        c.Property("font", ArgKind.Str, (env, self, in r) => r.Set(Live(self).FontName), (env, self, in v) => Live(self).FontName = Args.Str(v));
        c.Doc("A font added by name; null or unknown uses the default font.");
        AddSortMembers(c, Live, (t, v) => t.SortLayer = v, t => t.SortLayer, (t, v) => t.SortOrder = v, t => t.SortOrder);
    }

    /// <summary>sortLayer and sortOrder: drawables are drawn by layer, then order, then scene order.</summary>
    public static void AddSortMembers<T>(ClassBuilder c, Func<object?, T> live, Action<T, int> setLayer, Func<T, int> layer, Action<T, int> setOrder, Func<T, int> order) where T : Component
    {
        // Number reads the value as a float and Whole then insists on an integer before setLayer
        // runs, so a bad value leaves the layer unchanged.
        c.Property("sortLayer", ArgKind.Num, (env, self, in r) => r.Set(layer(live(self))), (env, self, in v) => setLayer(live(self), Whole(ScriptValues.Number(v, "sortLayer"), "sortLayer")));
        c.Doc("Drawn above every lower layer; a whole number.");
        c.Property("sortOrder", ArgKind.Num, (env, self, in r) => r.Set(order(live(self))), (env, self, in v) => setOrder(live(self), Whole(ScriptValues.Number(v, "sortOrder"), "sortOrder")));
        c.Doc("Within a layer, drawn above every lower order; equals keep scene order. A whole number.");
    }

    /// <summary>
    /// A value passes if rounding does not change it: 3 gives 3, while 2.5 rounds to 2 and throws.
    /// NaN fails because it equals nothing, itself included. Infinity survives the rounding test,
    /// so the limit of 1e9 stops it; the limit also keeps the cast inside int's range of about
    /// 2.1e9.
    /// </summary>
    private static int Whole(float value, string member) => value == MathF.Round(value) && MathF.Abs(value) <= 1e9f ? (int)value
        : throw new ArgumentOutOfRangeException(member, $"{member} must be a whole number, not {value}");
}
