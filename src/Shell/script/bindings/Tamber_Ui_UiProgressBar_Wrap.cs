/*
 * Exposes the progress bar to scripts. It builds on the component members and not just the base
 * object ones, because the bar draws through its children, which scripts may need to reach.
 * Scripts set value and max, and ratio reports the share that results.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the progress bar.</summary>
internal static class Tamber_Ui_UiProgressBar_Wrap
{
    public const string Name = "Tamber.Ui.UiProgressBar";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiProgressBar), Build);

    private static UiProgressBar Live(object? self) => ScriptValues.LiveUi<UiProgressBar>(self, Name);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Shows value out of max: its child \"bar\" is cut to that share and its child text \"title\" shows the percentage. Members other than isDisposed fail once it is disposed.");
        c.Constructor(() => new UiProgressBar(UiToolkit.Current));
        c.Doc("A bar without children, 0 of 100; bars from a package have theirs.");
        Tamber_Ui_UiComponent_Wrap.AddMembers<UiProgressBar>(c, Name);
        // The check is for a finite number only, with no comparison to max, so value and max can
        // be set in either order.
        c.Property("value", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Value), (env, self, in v) => Live(self).Value = ScriptValues.Finite(v, "value"));
        c.Doc("Shown at once, without a tween.");
        c.Property("max", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Max), (env, self, in v) => Live(self).Max = ScriptValues.Finite(v, "max"));
        // Has no setter because it follows from the other two: 30 of 120 reads 0.25.
        c.Property("ratio", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Ratio));
        c.Doc("The share shown, 0 to 1 (0 when max is not above 0).");
    }
}
