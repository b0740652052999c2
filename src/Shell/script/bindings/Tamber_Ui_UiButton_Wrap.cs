/*
 * Exposes UiButton to scripts: the component members come from Tamber_Ui_UiComponent_Wrap, and
 * Build adds titles, icons, selection, sound and a scripted click. Each accessor goes through
 * Live, so the target is checked again on every call rather than once when the script obtains it.
 * A Doc call describes the member registered just before it, or the class when it comes first, so
 * the order of lines in Build matters.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's button.</summary>
internal static class Tamber_Ui_UiButton_Wrap
{
    public const string Name = "Tamber.Ui.UiButton";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiButton), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A component that takes clicks: handlers of onClick run when a press and release land on it, after which it plays its sound. Its child text \"title\" shows the title, its child loader \"icon\" the icon.");
        // Passing UiButton and Name makes the inherited members check for a live button and report
        // this class's name.
        Tamber_Ui_UiComponent_Wrap.AddMembers<UiButton>(c, Name);
        c.Property("title", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Title), (env, self, in v) => Live(self).Title = Args.Str(v));
        c.Property("selectedTitle", ArgKind.Str, (env, self, in r) => r.Set(Live(self).SelectedTitle), (env, self, in v) => Live(self).SelectedTitle = Args.Str(v));
        c.Doc("The title shown while selected; null shows the title.");
        c.Property("icon", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Icon), (env, self, in v) => Live(self).Icon = Args.Str(v));
        c.Property("selectedIcon", ArgKind.Str, (env, self, in r) => r.Set(Live(self).SelectedIcon), (env, self, in v) => Live(self).SelectedIcon = Args.Str(v));
        c.Property("selected", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Selected), (env, self, in v) => Live(self).Selected = ScriptValues.Flag(v, "selected"));
        c.Property("sound", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Sound), (env, self, in v) => Live(self).Sound = Args.Str(v));
        c.Doc("The \"ui://\" address of the sound item played on a click, or null.");
        // The volume is clamped before it is stored, so a script that sets 1.5 reads back 1, and
        // one that sets -0.2 reads back 0.
        c.Property("soundVolume", ArgKind.Num, (env, self, in r) => r.Set(Live(self).SoundVolume),
            (env, self, in v) => Live(self).SoundVolume = Math.Clamp(ScriptValues.Number(v, "soundVolume"), 0f, 1f));
        c.Doc("From 0 to 1; values outside are clamped.");
        c.Property("isDown", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).IsDown));
        c.Doc("True while a press that began on it is held.");
        c.ValidatedMethod("fireClick", ArgKind.Void, [[]], (env, self, in a, in r) => FireClick(Live(self)));
        c.Doc("Runs the click handlers (onClick, the parents', then the button's own) as a click would, without the sound.");
    }

    /// <summary>
    /// Emit runs the handlers on the button and then its parents, and returns false when one of
    /// them called preventDefault. PerformClick, the button's own click handling, is then skipped,
    /// as the event context promises for a click.
    /// </summary>
    private static void FireClick(UiButton button)
    {
        if (button.Emit(Platform.Ui.Events.UiEventTypes.Click)) button.PerformClick();
    }

    private static UiButton Live(object? self) => ScriptValues.LiveUi<UiButton>(self, Name);
}
