/*
 * Lets scripts create a text field and set its text, colour, font and alignment. Build adds the
 * shared object members and then the text's own, each finding the field through Live. Colours and
 * alignments are converted between script and platform forms at this border, and FontSize rejects
 * sizes that cannot be drawn. textHeight lets a script measure the text and then size the box to
 * it.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's text field.</summary>
internal static class Tamber_Ui_UiText_Wrap
{
    public const string Name = "Tamber.Ui.UiText";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiText), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A text field: one line, or wrapped to its width when its box is at least two lines tall.");
        c.Constructor(() => new UiText(UiToolkit.Current));
        Tamber_Ui_UiObject_Wrap.AddMembers<UiText>(c, Name);
        // Null becomes the empty string here, whereas font below passes null on, because there it
        // selects the default font.
        c.Property("text", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Text), (env, self, in v) => Live(self).Text = Args.Str(v) ?? "");
        c.Property("color", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Live(self).Color)),
            (env, self, in v) => Live(self).Color = ScriptValues.Value<ColorValue>(v, "color", Tamber_Engine_Color_Wrap.Name).ToColor());
        c.Doc("A copy: set the whole colour to change it.");
        c.Property("fontSize", ArgKind.Num, (env, self, in r) => r.Set(Live(self).FontSize), (env, self, in v) => Live(self).FontSize = FontSize(ScriptValues.Number(v, "fontSize")));
        c.Doc("In design units, above 0.");
        c.Property("font", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Font), (env, self, in v) => Live(self).Font = Args.Str(v));
        c.Doc("A \"ui://\" picture font, a font registered by name, or null for the default font.");
        // Reading and assigning both go by the names of UiAlign's members, so renaming one changes
        // the words scripts must use.
        c.Property("align", ArgKind.Str, (env, self, in r) => r.Set(ScriptValues.CamelCase(Live(self).Align)), (env, self, in v) => Live(self).Align = ScriptValues.Choice<UiAlign>(v, "align"));
        c.Doc("\"left\", \"center\" or \"right\".");
        // Depends on the width, so set the width, text and font before reading it to choose a
        // height.
        c.Property("textHeight", ArgKind.Num, (env, self, in r) => r.Set(Live(self).TextHeight));
        c.Doc("The height the text needs when wrapped at word boundaries to its width; a box this tall shows all of it.");
    }

    private static UiText Live(object? self) => ScriptValues.LiveUi<UiText>(self, Name);

    /// <summary>
    /// 0, negative numbers and NaN fail the first test and positive infinity the second; 0.5 passes
    /// unchanged.
    /// </summary>
    private static float FontSize(float size) => size > 0 && float.IsFinite(size) ? size
        : throw new ArgumentOutOfRangeException(nameof(size), $"fontSize must be a finite number above 0, not {size}");
}
