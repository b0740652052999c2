/*
 * Exposes UiComponent to scripts and defines the members that component widgets such as the button
 * share. AddMembers registers the base object's members, then those for children, controllers and
 * transitions, and last the scrolling ones. Calls check that the component is live, and a child
 * passed as an argument gets the same check. Add guards the tree against cycles before a child is
 * moved.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI component; the units of component widgets start with the same members.</summary>
internal static class Tamber_Ui_UiComponent_Wrap
{
    public const string Name = "Tamber.Ui.UiComponent";

    /// <summary>
    /// Static initialisers run in the order written, so Child, Index and ChildName are still null
    /// while this one runs. Build uses them, and so depends on being called later, not from inside
    /// the ClassBinding constructor.
    /// </summary>
    public static ClassBinding Binding { get; } = new(Name, typeof(UiComponent), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiComponent>(Name);

    private static readonly Param Child = new("child", Tamber_Ui_UiObject_Wrap.Kind);
    private static readonly Param Index = new("index", ArgKind.Num);
    private static readonly Param ChildName = new("name", ArgKind.Str);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A UI container of display objects and controllers; children draw in order, the last on top. Members other than isDisposed fail once it is disposed.");
        // The component is created on the toolkit that is current when the script calls the
        // constructor, not when the binding is built.
        c.Constructor(() => new UiComponent(UiToolkit.Current));
        c.Doc("An empty component, not yet on the screen: add it to the root or to another component.");
        AddMembers<UiComponent>(c, Name);
    }

    /// <summary>The members every UI component kind has, the base object's included.</summary>
    public static void AddMembers<T>(ClassBuilder c, string className) where T : UiComponent
    {
        // T and className come from the calling unit, so a button's members demand a live
        // UiButton, not just any component.
        T Live(object? self) => ScriptValues.LiveUi<T>(self, className);
        // Works in two steps: Value checks that the first argument is a UiObject and names the
        // called member if it is not, then LiveUi refuses a child that has been disposed.
        UiObject LiveChild(in HostArgs a, string member) =>
            ScriptValues.LiveUi<UiObject>(ScriptValues.Value<UiObject>(a, 0, member, Tamber_Ui_UiObject_Wrap.Name), Tamber_Ui_UiObject_Wrap.Name);

        Tamber_Ui_UiObject_Wrap.AddMembers<T>(c, className);
        c.Property("numChildren", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ChildCount));
        // A null name becomes an empty string, so GetChild receives a string in either case. The
        // controller and transition lookups below do the same.
        c.ValidatedMethod("getChild", Tamber_Ui_UiObject_Wrap.Kind, [[ChildName]], (env, self, in a, in r) => env.SetHost(r, Live(self).GetChild(Args.Str(a, 0) ?? "")));
        c.Doc("The first child with that name, or null.");
        c.ValidatedMethod("getChildAt", Tamber_Ui_UiObject_Wrap.Kind, [[Index]], (env, self, in a, in r) => env.SetHost(r, ChildAt(Live(self), Args.Int(a, 0))));
        c.Doc("The child at an index; fails for an index it lacks.");
        c.ValidatedMethod("getChildIndex", ArgKind.Num, [[Child]], (env, self, in a, in r) => r.Set(Live(self).GetChildIndex(LiveChild(a, "getChildIndex"))));
        c.Doc("The child's index, or -1 when it is not a child of this component.");
        // Relies on the index being clamped to the number of children: with 3 children,
        // int.MaxValue becomes 3, the place on top.
        c.ValidatedMethod("addChild", Tamber_Ui_UiObject_Wrap.Kind, [[Child]], (env, self, in a, in r) => env.SetHost(r, Add(Live(self), LiveChild(a, "addChild"), int.MaxValue)));
        c.Doc("Adds on top, taking it from its former parent; answers the child.");
        c.ValidatedMethod("addChildAt", Tamber_Ui_UiObject_Wrap.Kind, [[Child, Index]], (env, self, in a, in r) =>
            env.SetHost(r, Add(Live(self), LiveChild(a, "addChildAt"), Args.Int(a, 1))));
        c.Doc("Adds at an index, clamped to 0..numChildren.");
        // The child stays usable and can be added again, unlike after removeChildren, which
        // disposes what it removes.
        c.ValidatedMethod("removeChild", ArgKind.Bool, [[Child]], (env, self, in a, in r) => r.Set(Live(self).RemoveChild(LiveChild(a, "removeChild"))));
        c.Doc("Takes the child out without disposing it; false when it was not a child.");
        c.ValidatedMethod("removeChildren", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).RemoveChildren());
        c.Doc("Removes and disposes every child.");
        c.Property("numControllers", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Controllers.Count));
        c.ValidatedMethod("getController", Tamber_Ui_UiController_Wrap.Kind, [[ChildName]], (env, self, in a, in r) => env.SetHost(r, Live(self).GetController(Args.Str(a, 0) ?? "")));
        c.Doc("The controller with that name, or null.");
        // A missing index gives null here, whereas getChildAt throws for one.
        c.ValidatedMethod("getControllerAt", Tamber_Ui_UiController_Wrap.Kind, [[Index]], (env, self, in a, in r) => env.SetHost(r, Live(self).GetControllerAt(Args.Int(a, 0))));
        c.Doc("The controller at an index, or null.");
        c.ValidatedMethod("getTransition", Tamber_Ui_UiTransition_Wrap.Kind, [[ChildName]], (env, self, in a, in r) => env.SetHost(r, Live(self).GetTransition(Args.Str(a, 0) ?? "")));
        c.Doc("The transition with that name, or null.");
        Tamber_Ui_UiScrollPane_Wrap.AddComponentMembers<T>(c, className);
    }

    /// <summary>
    /// GetChildAt answers null for an index it lacks; this turns that into an error that states the
    /// index and the child count.
    /// </summary>
    private static UiObject ChildAt(UiComponent parent, int index) => parent.GetChildAt(index)
        ?? throw new ArgumentOutOfRangeException(nameof(index), $"'{parent.Name}' has no child {index}: it has {parent.ChildCount} children");

    /// <summary>
    /// Shared by addChild and addChildAt, so both refuse a cycle before the child leaves its former
    /// parent.
    /// </summary>
    private static UiObject Add(UiComponent parent, UiObject child, int index)
    {
        // Walks from the new parent up to the top. The walk starts at the parent itself, so adding
        // a component to itself fails too. With panel containing row, adding panel to row checks
        // row, then panel, and throws; without this, the parent chain would become a loop and
        // walks like this one would not end.
        for (var p = parent; p != null; p = p.Parent)
            if (p == child) throw new InvalidOperationException($"Cannot add '{child.Name}' to its own descendant '{parent.Name}'");
        return parent.AddChildAt(child, index);
    }
}
