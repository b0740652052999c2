/*
 * Lets scripts create a one-line input, edit its text, move its caret and focus, and hear about
 * entry and submission. Build adds the shared object members and then the input's own, which reach
 * the widget through Live. Values are checked on the way in: Count guards maxLength and caret, and
 * ScriptValues checks the others. Text can change in two ways that differ for handlers: assigning
 * text is silent, while insert acts like typing and raises onChanged.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the text input.</summary>
internal static class Tamber_Ui_UiTextInput_Wrap
{
    public const string Name = "Tamber.Ui.UiTextInput";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiTextInput), Build);

    private static UiTextInput Live(object? self) => ScriptValues.LiveUi<UiTextInput>(self, Name);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A one-line text that takes keyboard entry while focused (a press on it focuses it, a press elsewhere blurs it): typed characters go in at the caret; Backspace, Delete, Left, Right, Home and End edit and move; Return submits. Positions count characters as a reader sees them, so an emoji or a letter with its accents is one. Members other than isDisposed fail once it is disposed.");
        // The input is tied to the toolkit that is current when the script constructs it.
        c.Constructor(() => new UiTextInput(UiToolkit.Current));
        c.Doc("An empty input in the default font; inputs from a package have their font and colour.");
        Tamber_Ui_UiObject_Wrap.AddMembers<UiTextInput>(c, Name);
        // Null becomes the empty string, so a script can clear the input with either.
        c.Property("text", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Text), (env, self, in v) => Live(self).Text = Args.Str(v) ?? "");
        c.Doc("Setting it cuts it to maxLength, leaves out line breaks and other control characters, and puts the caret at the end; it does not call onChanged.");
        c.Property("fontSize", ArgKind.Num, (env, self, in r) => r.Set(Live(self).FontSize), (env, self, in v) => Live(self).FontSize = ScriptValues.Positive(v, "fontSize"));
        // Count lets 0 through on purpose, as it means no limit here; a negative limit throws.
        c.Property("maxLength", ArgKind.Num, (env, self, in r) => r.Set(Live(self).MaxLength), (env, self, in v) => Live(self).MaxLength = Count(ScriptValues.Number(v, "maxLength"), "maxLength"));
        c.Doc("Most characters it takes; 0 for no limit.");
        c.Property("editable", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Editable), (env, self, in v) => Live(self).Editable = ScriptValues.Flag(v, "editable"));
        // Only the lower bound is checked by Count; the widget handles the upper one. With 5
        // characters in the text, caret = 99 ends up at 5, while -1 throws.
        c.Property("caret", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Caret), (env, self, in v) => Live(self).Caret = Count(ScriptValues.Number(v, "caret"), "caret"));
        c.Doc("Characters before the caret, 0 to length; larger values put it at the end.");
        c.Property("length", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Length));
        c.Doc("Characters in the text.");
        c.Property("isFocused", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).IsFocused));
        c.ValidatedMethod("focus", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Focus());
        c.Doc("Gives it the keyboard; it must be on the screen to take keys.");
        c.ValidatedMethod("blur", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Blur());
        // Null is treated as empty text, so there is nothing to put in. The result lets a script
        // see when nothing was entered.
        c.ValidatedMethod("insert", ArgKind.Bool, [[new("text", ArgKind.Str)]], (env, self, in a, in r) => r.Set(Live(self).Insert(Args.Str(a, 0) ?? "")));
        c.Doc("Puts text in at the caret as typing would (onChanged included); false when nothing went in.");
        // Assigning text inside this handler does not raise it again, but calling insert there
        // can.
        ScriptHandlers.Property<UiTextInput>(c, "onChanged", Live, (t, h) => t.Changed += h, (t, h) => t.Changed -= h);
        c.Doc("Called after entry changes the text.");
        // A separate event from Changed: Return submits the text and is not an edit.
        ScriptHandlers.Property<UiTextInput>(c, "onSubmit", Live, (t, h) => t.Submitted += h, (t, h) => t.Submitted -= h);
        c.Doc("Called when Return is pressed while it is focused.");
    }

    /// <summary>
    /// Both tests are needed: NaN and negative numbers fail the first, and positive infinity passes
    /// it but fails IsFinite. 0 is accepted, and member names the script property in the error.
    /// </summary>
    private static int Count(float value, string member) =>
        value >= 0 && float.IsFinite(value) ? (int)Math.Min(value, int.MaxValue) : throw new ArgumentOutOfRangeException(member, $"{member} must be a whole number from 0, not {value}");
}
