/*
 * Exposes the filled-rectangle widget to scripts. Build registers a constructor that uses the
 * current toolkit, then the shared UI object members, then the colour. A Doc call describes the
 * member registered just before it, or the class when it comes first, so registrations and their
 * Doc calls must stay in order.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's filled rectangle.</summary>
internal static class Tamber_Ui_UiGraph_Wrap
{
    public const string Name = "Tamber.Ui.UiGraph";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiGraph), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A filled rectangle of one colour over its box.");
        c.Constructor(() => new UiGraph(UiToolkit.Current));
        Tamber_Ui_UiObject_Wrap.AddMembers<UiGraph>(c, Name);
        // Reading builds a new ColorValue, so a script that alters the result must assign it back
        // to affect the rectangle.
        c.Property("color", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Live(self).Color)),
            (env, self, in v) => Live(self).Color = ScriptValues.Value<ColorValue>(v, "color", Tamber_Engine_Color_Wrap.Name).ToColor());
        c.Doc("A copy: set the whole colour to change it.");
    }

    private static UiGraph Live(object? self) => ScriptValues.LiveUi<UiGraph>(self, Name);
}
