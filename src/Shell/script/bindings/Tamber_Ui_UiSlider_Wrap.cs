/*
 * Lets scripts create a slider, set its range and value, and hear when the user moves it. Build
 * adds the shared component members and then the slider's own; each of these finds the slider
 * through Live and leaves clamping and rounding to the widget. Since value is held within the
 * range, a script should set min and max before value.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the slider.</summary>
internal static class Tamber_Ui_UiSlider_Wrap
{
    public const string Name = "Tamber.Ui.UiSlider";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiSlider), Build);

    private static UiSlider Live(object? self) => ScriptValues.LiveUi<UiSlider>(self, Name);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Picks a value from min to max along its width: a press or drag sets the value under the pointer; its child \"bar\" fills to the value and its child \"grip\" sits on it. Members other than isDisposed fail once it is disposed.");
        c.Constructor(() => new UiSlider(UiToolkit.Current));
        c.Doc("A slider without bar or grip, from 0 to 100; sliders from a package have both.");
        Tamber_Ui_UiComponent_Wrap.AddMembers<UiSlider>(c, Name);
        // The other bound moves only when it has to: on a new slider (0 to 100), min = 200 gives
        // 200 to 200, and a following max = 300 gives 200 to 300.
        c.Property("min", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Min), (env, self, in v) => Live(self).Min = ScriptValues.Number(v, "min"));
        c.Doc("Setting it above max raises max with it.");
        c.Property("max", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Max), (env, self, in v) => Live(self).Max = ScriptValues.Number(v, "max"));
        c.Doc("Setting it below min lowers min with it.");
        c.Property("value", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Value), (env, self, in v) => Live(self).Value = ScriptValues.Number(v, "value"));
        c.Doc("Clamped to min..max; setting it does not call onChanged.");
        c.Property("wholeNumbers", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).WholeNumbers), (env, self, in v) => Live(self).WholeNumbers = ScriptValues.Flag(v, "wholeNumbers"));
        c.Doc("Rounds the value to whole numbers.");
        // Measured from min, not from 0: in a range of 50 to 150, a value of 75 gives 0.25.
        c.Property("ratio", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Ratio));
        c.Doc("The value's share of the range, 0 to 1.");
        // Because assigning value does not raise this, a handler can correct the value without
        // calling itself again.
        ScriptHandlers.Property<UiSlider>(c, "onChanged", Live, (s, h) => s.Changed += h, (s, h) => s.Changed -= h);
        c.Doc("Called when a press or drag changes the value.");
    }
}
