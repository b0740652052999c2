/*
 * Exposes the item list to scripts on top of the shared component members. Accessors resolve the
 * script's object through Live and then work on the list's entries, which scripts see as items.
 * Setters that change the geometry call Arrange themselves, while a change in an item's own size
 * needs an explicit arrange call from the script. Failures to add an item are turned into
 * exceptions by AddItem, so scripts never receive a null item from addItem.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the list.</summary>
internal static class Tamber_Ui_UiList_Wrap
{
    public const string Name = "Tamber.Ui.UiList";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiList), Build);

    /// <summary>
    /// Shared by removeItemAt and scrollToItem, so both declare the same numeric parameter.
    /// </summary>
    private static readonly Param Index = new("index", ArgKind.Num);

    private static UiList Live(object? self) => ScriptValues.LiveUi<UiList>(self, Name);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A component whose children are items made from package items, laid out in a column or a row. A click on an item selects it; with a scroll pane (enableScrolling) it scrolls. Members other than isDisposed fail once it is disposed.");
        c.Constructor(() => new UiList(UiToolkit.Current));
        c.Doc("An empty list; set defaultItem or give addItem an item's address.");
        Tamber_Ui_UiComponent_Wrap.AddMembers<UiList>(c, Name);
        c.Property("defaultItem", ArgKind.Str, (env, self, in r) => r.Set(Live(self).DefaultItem), (env, self, in v) => Live(self).DefaultItem = Args.Str(v));
        c.Doc("The \"ui://\" address of the item that addItem makes when given none.");
        c.Property("layout", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Layout == UiListLayout.Row ? "row" : "column"), (env, self, in v) =>
        {
            var list = Live(self);
            // Matching is exact, so "Row" is refused. The switch throws before the assignment
            // happens, which leaves the old layout in place and skips Arrange. Null gets its own
            // wording in the message, without quotes.
            list.Layout = Args.Str(v) switch
            {
                "column" => UiListLayout.Column,
                "row" => UiListLayout.Row,
                var other => throw new ArgumentException($"layout expects \"column\" or \"row\", not {(other == null ? "null" : "\"" + other + "\"")}"),
            };
            // Storing the layout is followed by placing the items again, so the script sees the
            // new direction without calling arrange.
            list.Arrange();
        });
        c.Doc("\"column\" or \"row\".");
        c.Property("gap", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Gap), (env, self, in v) =>
        {
            var list = Live(self);
            // The conversion runs before the assignment, so a value it refuses leaves the gap as
            // it was.
            list.Gap = ScriptValues.Number(v, "gap");
            list.Arrange();
        });
        c.Doc("Design units between items.");
        c.Property("numItems", ArgKind.Num, (env, self, in r) => r.Set(Live(self).EntryCount));
        // Two parameter lists are accepted, none or one url. The argument count tells them apart,
        // and a missing url is passed on as null so that the list falls back to defaultItem.
        c.ValidatedMethod("addItem", Tamber_Ui_UiObject_Wrap.Kind, [[], [new("url", ArgKind.Str)]], (env, self, in a, in r) =>
            env.SetHost(r, AddItem(Live(self), a.Count > 0 ? Args.Str(a, 0) : null)));
        c.Doc("Makes an item from the address (or defaultItem) and adds it at the end; fails when neither names a loaded item.");
        c.ValidatedMethod("removeItemAt", ArgKind.Void, [[Index]], (env, self, in a, in r) => Live(self).RemoveEntryAt(Args.Int(a, 0)));
        c.Doc("Removes and disposes the item at an index; fails for an index it lacks.");
        c.ValidatedMethod("removeItems", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).RemoveEntries());
        c.Doc("Removes and disposes every item.");
        // The cast drops the fraction towards zero, so 1.9 selects item 1.
        c.Property("selectedIndex", ArgKind.Num, (env, self, in r) => r.Set(Live(self).SelectedIndex),
            (env, self, in v) => Live(self).SelectedIndex = (int)ScriptValues.Number(v, "selectedIndex"));
        c.Doc("The selected item's index, -1 for none; an index out of range selects none. Setting it does not call onSelectionChanged.");
        // The two lambdas give the helper a way to attach and detach a script handler on the
        // list's SelectionChanged event.
        ScriptHandlers.Property<UiList>(c, "onSelectionChanged", Live, (l, h) => l.SelectionChanged += h, (l, h) => l.SelectionChanged -= h);
        c.Doc("Called when a click selects another item.");
        c.ValidatedMethod("scrollToItem", ArgKind.Void, [[Index]], (env, self, in a, in r) => Live(self).ScrollToEntry(Args.Int(a, 0)));
        c.Doc("Scrolls the least that shows the item; fails for a list that does not scroll or an index it lacks.");
        c.ValidatedMethod("arrange", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Arrange());
        c.Doc("Places the items one after the other again, after their sizes changed.");
    }

    private static UiObject AddItem(UiList list, string? url) =>
        list.AddEntry(url) ?? throw new ArgumentException(url == null && list.DefaultItem == null
            ? $"List '{list.Name}' has no defaultItem; give addItem an item's address"
            : $"'{url ?? list.DefaultItem}' names no loaded UI item");
}
