/*
 * Lets scripts create a blur filter and change its radius. Build registers the constructor and the
 * property, and both convert script numbers through ScriptValues.Number before they reach the
 * UiBlurFilter. The object is put to use through the filter property that
 * Tamber_Ui_UiColorFilter_Wrap adds.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Filters;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the blur filter.</summary>
internal static class Tamber_Ui_UiBlurFilter_Wrap
{
    public const string Name = "Tamber.Ui.UiBlurFilter";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiBlurFilter), Build);

    private static UiBlurFilter Of(object? self) => ScriptValues.Of<UiBlurFilter>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Blurs the object it is set on (its filter) and everything inside it. The window draws a real Gaussian blur; the headless backend records it without pixels.");
        // The argument count decides the default: no argument gives radius 4, while an argument of
        // 10 gives 10.
        c.Constructor((env, in a) => new UiBlurFilter { Radius = a.Count > 0 ? ScriptValues.Number(a, 0, "UiBlurFilter") : 4 }, new Param("radius", ArgKind.Num));
        c.Doc("Radius in design units, 4 when left out.");
        c.Property("radius", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Radius), (env, self, in v) => Of(self).Radius = ScriptValues.Number(v, "radius"));
        c.Doc($"From 0 to {UiBlurFilter.MaxRadius}; larger radii are drawn at {UiBlurFilter.MaxRadius}.");
    }
}
