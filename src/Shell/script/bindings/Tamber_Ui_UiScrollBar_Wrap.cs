/*
 * Lets scripts create a scroll bar, read what it shows and scroll its pane through it. Build adds
 * the shared component members first and then the bar's own, which fetch the bar through Live. The
 * link to a pane is made from the other side, by assigning the bar to the pane's verticalBar or
 * horizontalBar.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the scroll bar.</summary>
internal static class Tamber_Ui_UiScrollBar_Wrap
{
    public const string Name = "Tamber.Ui.UiScrollBar";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiScrollBar), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiScrollBar>(Name);

    /// <summary>
    /// Called anew in each accessor, since a script can keep its reference after the bar is
    /// disposed.
    /// </summary>
    private static UiScrollBar Live(object? self) => ScriptValues.LiveUi<UiScrollBar>(self, Name);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Shows where a scroll pane stands: its child \"grip\" is sized to the share in view and placed by the position. Members other than isDisposed fail once it is disposed.");
        c.Constructor(() => new UiScrollBar(UiToolkit.Current));
        c.Doc("A bar without a grip; add a child named \"grip\", then make it a pane's verticalBar or horizontalBar.");
        Tamber_Ui_UiComponent_Wrap.AddMembers<UiScrollBar>(c, Name);
        c.Property("position", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Position), (env, self, in v) => Live(self).Position = ScriptValues.Number(v, "position"));
        c.Doc("0 (start) to 1 (end); setting it scrolls the pane. Fails for a bar of no pane.");
        // Read-only, as it follows from the pane: a view 200 high over content 800 high gives
        // 0.25.
        c.Property("viewShare", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ViewShare));
        c.Doc("The share of the content in view, 0 to 1.");
        c.Property("isVertical", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).IsVertical));
        c.Property("pane", Tamber_Ui_UiScrollPane_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Pane));
        c.Doc("The pane it shows, or null.");
    }
}
