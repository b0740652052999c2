/*
 * Exposes a component's controller to scripts: reading its pages, selecting one by index or by
 * name, and listening for changes. No constructor is registered, so scripts get controllers from a
 * component's lookups. Members go through Of, which fails once the owning component is disposed.
 * Both ways of selecting validate first, so a bad index or name throws and leaves the selection
 * alone.
 */
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of a UI component's controller: its pages and the selection.</summary>
internal static class Tamber_Ui_UiController_Wrap
{
    public const string Name = "Tamber.Ui.UiController";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiController), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiController>(Name);

    private static readonly ArgKind Changed = ArgKind.Fn<Action<UiController>>("controller: " + Name);

    /// <summary>
    /// Declares to the environment the delegate type that onChanged handlers are converted to.
    /// </summary>
    public static void DeclareCallbacks(ScriptEnvironment environment) => environment.DeclareCallback<Action<UiController>>();

    /// <summary>
    /// A controller has no disposed state tested here; its owner's counts instead. The first arm
    /// matches only an owner that exists and is disposed, so a controller without an owner passes
    /// through the second.
    /// </summary>
    private static UiController Of(object? self) => ScriptValues.Of<UiController>(self) switch
    {
        { Owner.IsDisposed: true } c => throw new InvalidOperationException($"Controller '{c.Name}' belongs to {c.Owner}, which has been disposed"),
        var c => c,
    };

    private static void Build(ClassBuilder c)
    {
        c.Doc("A named switch of a component with pages; selecting a page applies what follows it.");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Name));
        c.Property("owner", Tamber_Ui_UiComponent_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Owner));
        c.Property("pageCount", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Pages.Count));
        c.ValidatedMethod("getPageName", ArgKind.Str, [[new("index", ArgKind.Num)]], (env, self, in a, in r) => r.Set(Page(Of(self), Args.Int(a, 0))));
        c.Property("selectedIndex", ArgKind.Num, (env, self, in r) => r.Set(Of(self).SelectedIndex),
            (env, self, in v) => Of(self).SelectedIndex = PageIndex(Of(self), ScriptValues.Number(v, "selectedIndex")));
        c.Doc("-1 when the controller has no pages; setting an index it lacks fails.");
        c.Property("selectedPage", ArgKind.Str, (env, self, in r) => r.Set(Of(self).SelectedPage), (env, self, in v) => SelectPage(Of(self), Args.Str(v)));
        c.Doc("The selected page's name; setting a name it lacks fails.");
        c.Property("previousIndex", ArgKind.Num, (env, self, in r) => r.Set(Of(self).PreviousIndex));
        // The handler is kept through ScriptControllerHandlers, and the getter reads it from
        // there, so get and set must keep using the same store.
        c.Property("onChanged", Changed, (env, self, in r) => env.SetHost(r, ScriptControllerHandlers.Get(Of(self))),
            (env, self, in v) => ScriptControllerHandlers.Set(Of(self), ScriptCallbacks.Handler<Action<UiController>>(env, v, "onChanged")));
        c.Doc("Runs on the main thread after each change of the selection, with the controller; null removes it.");
    }

    /// <summary>
    /// The cast to uint tests both bounds at once: -1 becomes 4294967295, which is not below any
    /// page count, so it throws like an index that is too large.
    /// </summary>
    private static string Page(UiController c, int index) => (uint)index < (uint)c.Pages.Count ? c.Pages[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"Controller '{c.Name}' has no page {index}: it has {c.Pages.Count} pages");

    /// <summary>
    /// Turns a script number into a page index. With 3 pages, 2 is returned; 1.5 truncates to 1,
    /// differs from the original and is replaced by -1, which Page rejects; 3 is whole but out of
    /// range, so Page rejects it as well.
    /// </summary>
    private static int PageIndex(UiController c, float value)
    {
        var index = (int)value;
        // Called only for its exception; the page name is discarded.
        _ = Page(c, index == value ? index : -1);
        return index;
    }

    /// <summary>
    /// Null counts as an unknown page. The error lists the existing names to help find a
    /// misspelling.
    /// </summary>
    private static void SelectPage(UiController c, string? page)
    {
        if (page == null || !c.HasPage(page))
            throw new ArgumentException($"Controller '{c.Name}' has no page '{page}' (pages: {string.Join(", ", c.Pages)})");
        c.SelectedPage = page;
    }
}
