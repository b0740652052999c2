/*
 * Exposes ColorValue, a mutable object with four channels, as the script-side colour. Channel
 * setters change the instance the script holds, while the presets and clone hand out new
 * instances. Other units use Kind for their colour parameters and results, and convert with
 * ToColor or the ColorValue constructor.
 */
using System.Globalization;
using Tamber.Platform.Core;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the colour, which crosses by value.</summary>
internal static class Tamber_Engine_Color_Wrap
{
    public const string Name = "Tamber.Engine.Color";

    public static ClassBinding Binding { get; } = new(Name, typeof(ColorValue), Build);

    public static readonly ArgKind Kind = ArgKind.Value<ColorValue>(Name);

    private static ColorValue Of(object? self) => ScriptValues.Of<ColorValue>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A colour with channels from 0 to 1. It crosses to and from the host by value: what a member returns is a copy.");
        // Alpha depends on the number of arguments, not their value: (1, 0, 0) gets alpha 1, while
        // (1, 0, 0, 0) keeps alpha 0.
        c.Constructor((env, in a) => new ColorValue(Args.Float(a, 0), Args.Float(a, 1), Args.Float(a, 2), a.Count < 4 ? 1f : Args.Float(a, 3)),
            new("r", ArgKind.Num), new("g", ArgKind.Num), new("b", ArgKind.Num), new("a", ArgKind.Num));
        c.Doc("Alpha is 1 when left out.");
        // Each read wraps the preset anew, so a script that sets r on white changes only its own
        // object.
        c.StaticProperty("white", Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Color.White)));
        c.StaticProperty("black", Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Color.Black)));
        c.StaticProperty("clear", Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Color.Clear)));
        c.Property("r", ArgKind.Num, (env, self, in r) => r.Set(Of(self).R), (env, self, in v) => Of(self).R = ScriptValues.Number(v, "r"));
        c.Property("g", ArgKind.Num, (env, self, in r) => r.Set(Of(self).G), (env, self, in v) => Of(self).G = ScriptValues.Number(v, "g"));
        c.Property("b", ArgKind.Num, (env, self, in r) => r.Set(Of(self).B), (env, self, in v) => Of(self).B = ScriptValues.Number(v, "b"));
        c.Property("a", ArgKind.Num, (env, self, in r) => r.Set(Of(self).A), (env, self, in v) => Of(self).A = ScriptValues.Number(v, "a"));
        // Compares the converted colours, not the objects, so two separately built whites are
        // equal.
        c.ValidatedMethod("equals", ArgKind.Bool, [[new("other", Kind)]], (env, self, in a, in r) => r.Set(Of(self).ToColor() == Args.Host<ColorValue>(a, 0)!.ToColor()));
        c.Method("clone", Kind, [], (env, self, in a, in r) => env.SetHost(r, new ColorValue(Of(self).ToColor())));
        // Invariant culture keeps the decimal sign a dot; a culture with decimal commas would
        // write 0.5 as 0,5 and blur it with the separators.
        c.Method("toString", ArgKind.Str, [], (env, self, in a, in r) =>
            r.Set(string.Create(CultureInfo.InvariantCulture, $"rgba({Of(self).R}, {Of(self).G}, {Of(self).B}, {Of(self).A})")));
    }
}
