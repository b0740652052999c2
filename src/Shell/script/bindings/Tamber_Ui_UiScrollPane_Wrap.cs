/*
 * Gives scripts the scroll pane of a component, and gives components the members that create and
 * return one. A pane has no constructor here: AddComponentMembers declares scrollPane and
 * enableScrolling for a component class, and these hand out the pane whose own members Build
 * declares. The pane's members go through Live, which ties the pane's life to its owner's.
 * Directions cross the border as lower-case words, converted by Direction and DirectionName, and
 * bars are checked by Bar before they are assigned.
 */
using Microsoft.ClearScript.V8.FastProxy;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the scroll pane, and the members through which a component gets one.</summary>
internal static class Tamber_Ui_UiScrollPane_Wrap
{
    public const string Name = "Tamber.Ui.UiScrollPane";

    /// <summary>
    /// Runs before Kind, X and Y are set, because static initialisers run in textual order; Build
    /// uses X and Y and so must not run inside this constructor call.
    /// </summary>
    public static ClassBinding Binding { get; } = new(Name, typeof(UiScrollPane), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiScrollPane>(Name);

    private static readonly Param X = new("x", ArgKind.Num);
    private static readonly Param Y = new("y", ArgKind.Num);

    /// <summary>
    /// The check is made on the owner, not on the pane: once the owner is disposed, every member
    /// that starts here throws, and the message names the owner.
    /// </summary>
    private static UiScrollPane Live(object? self)
    {
        var pane = ScriptValues.Of<UiScrollPane>(self);
        return pane.Owner.IsDisposed ? throw new InvalidOperationException($"The scroll pane of '{pane.Owner.Name}' has been disposed with it") : pane;
    }

    private static void Build(ClassBuilder c)
    {
        c.Doc("Lets a component show children larger than its box: they move by the scroll position and are clipped to the box; a drag or the mouse wheel over it scrolls. The position always stays within the content. Get one with a component's enableScrolling.");
        c.Property("owner", Tamber_Ui_UiComponent_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Owner));
        // The receiver is evaluated before the assigned value, so a pane with a disposed owner is
        // reported ahead of an unknown direction.
        c.Property("direction", ArgKind.Str, (env, self, in r) => r.Set(DirectionName(Live(self).Direction)), (env, self, in v) => Live(self).Direction = Direction(Args.Str(v), "direction"));
        c.Doc("\"vertical\", \"horizontal\" or \"both\".");
        c.Property("viewWidth", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ViewWidth));
        c.Property("viewHeight", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ViewHeight));
        c.Property("contentWidth", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ContentWidth));
        c.Doc("The furthest right edge of a visible child.");
        c.Property("contentHeight", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ContentHeight));
        c.Doc("The furthest bottom edge of a visible child.");
        c.Property("maxScrollX", ArgKind.Num, (env, self, in r) => r.Set(Live(self).MaxScrollX));
        c.Property("maxScrollY", ArgKind.Num, (env, self, in r) => r.Set(Live(self).MaxScrollY));
        // The value is handed on as given and the pane does the clamping: with maxScrollX 300,
        // assigning 500 leaves 300.
        c.Property("scrollX", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ScrollX), (env, self, in v) => Live(self).ScrollX = ScriptValues.Number(v, "scrollX"));
        c.Doc("Design units scrolled from the left, clamped to 0..maxScrollX.");
        c.Property("scrollY", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ScrollY), (env, self, in v) => Live(self).ScrollY = ScriptValues.Number(v, "scrollY"));
        c.Doc("Design units scrolled from the top, clamped to 0..maxScrollY.");
        // The same position as scrollX on another scale: with maxScrollX 400, a percentX of 0.25
        // stands for scrollX 100.
        c.Property("percentX", ArgKind.Num, (env, self, in r) => r.Set(Live(self).PercentX), (env, self, in v) => Live(self).PercentX = ScriptValues.Number(v, "percentX"));
        c.Doc("The horizontal position as a share of maxScrollX, 0 to 1.");
        c.Property("percentY", ArgKind.Num, (env, self, in r) => r.Set(Live(self).PercentY), (env, self, in v) => Live(self).PercentY = ScriptValues.Number(v, "percentY"));
        c.Doc("The vertical position as a share of maxScrollY, 0 to 1.");
        c.ValidatedMethod("scrollTo", ArgKind.Void, [[X, Y]], (env, self, in a, in r) => Live(self).ScrollTo(Args.Float(a, 0), Args.Float(a, 1)));
        c.Doc("Moves to a position, clamped to the content.");
        c.ValidatedMethod("scrollBy", ArgKind.Void, [[X, Y]], (env, self, in a, in r) => Live(self).ScrollBy(Args.Float(a, 0), Args.Float(a, 1)));
        // Checks run from the outside in: the pane's owner must be live, the argument must be a
        // UiObject, and that object must be live. Whether it is a child of the owner is left to
        // ScrollToView.
        c.ValidatedMethod("scrollToView", ArgKind.Void, [[new("child", Tamber_Ui_UiObject_Wrap.Kind)]], (env, self, in a, in r) =>
            Live(self).ScrollToView(ScriptValues.LiveUi<UiObject>(ScriptValues.Value<UiObject>(a, 0, "scrollToView", Tamber_Ui_UiObject_Wrap.Name), Tamber_Ui_UiObject_Wrap.Name)));
        c.Doc("Scrolls the least that shows the whole child (its start, when it is larger than the view); fails for an object that is not a child of the owner.");
        // Assigning null or undefined takes the bar away, because Bar turns both into null.
        c.Property("verticalBar", Tamber_Ui_UiScrollBar_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).VerticalBar),
            (env, self, in v) => Live(self).VerticalBar = Bar(v, "verticalBar"));
        c.Doc("The bar drawn at the right edge, or null; a bar belongs to one pane and to no component.");
        c.Property("horizontalBar", Tamber_Ui_UiScrollBar_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).HorizontalBar),
            (env, self, in v) => Live(self).HorizontalBar = Bar(v, "horizontalBar"));
        c.Doc("The bar drawn at the bottom edge, or null.");
        // Live is passed as the way to find the pane, along with one lambda that subscribes a
        // handler to Scrolled and one that unsubscribes it; both must name the same event, or a
        // replaced handler would stay attached.
        ScriptHandlers.Property<UiScrollPane>(c, "onScroll", Live, (p, h) => p.Scrolled += h, (p, h) => p.Scrolled -= h);
        c.Doc("Called when the position changes, by input or by code.");
    }

    /// <summary>The members through which every component gets its scroll pane.</summary>
    public static void AddComponentMembers<T>(ClassBuilder c, string className) where T : UiComponent
    {
        // The receiver here is the component, not a pane, so it is checked with LiveUi under the
        // className of the class being built. Live would look for a UiScrollPane.
        c.Property("scrollPane", Kind, (env, self, in r) => env.SetHost(r, ScriptValues.LiveUi<T>(self, className).ScrollPane));
        c.Doc("Its scroll pane, or null when it does not scroll.");
        // No argument means vertical; otherwise the text goes through Direction, which names
        // enableScrolling in its error. For example, enableScrolling("both") passes
        // UiScrollDirection.Both and answers the resulting pane.
        c.ValidatedMethod("enableScrolling", Kind, [[], [new("direction", ArgKind.Str)]], (env, self, in a, in r) =>
            env.SetHost(r, ScriptValues.LiveUi<T>(self, className).EnableScrolling(a.Count == 0 ? UiScrollDirection.Vertical : Direction(Args.Str(a, 0), "enableScrolling"))));
        c.Doc("Makes it scroll its children (\"vertical\" when left out, \"horizontal\" or \"both\") and answers its scroll pane.");
    }

    /// <summary>
    /// Null and undefined mean "no bar" and skip the checks. Anything else must be a UiScrollBar
    /// that is not disposed; member is the property name handed on for the error text.
    /// </summary>
    private static UiScrollBar? Bar(in V8FastArg v, string member) =>
        v.IsNull || v.IsUndefined ? null : ScriptValues.LiveUi<UiScrollBar>(ScriptValues.Value<UiScrollBar>(v, member, Tamber_Ui_UiScrollBar_Wrap.Name), Tamber_Ui_UiScrollBar_Wrap.Name);

    /// <summary>
    /// Built from the enum's member names, so renaming one changes what scripts read. The result
    /// has to stay a word that Direction accepts, so that a direction read can be assigned back:
    /// Both gives "both", which gives Both.
    /// </summary>
    private static string DirectionName(UiScrollDirection d) => d.ToString().ToLowerInvariant();

    /// <summary>
    /// Matches exact lower-case words, so "Vertical" throws. In the message a null appears bare and
    /// other text in quotes, which keeps null apart from the string "null".
    /// </summary>
    private static UiScrollDirection Direction(string? text, string member) => text switch
    {
        "vertical" => UiScrollDirection.Vertical,
        "horizontal" => UiScrollDirection.Horizontal,
        "both" => UiScrollDirection.Both,
        _ => throw new ArgumentException($"{member} expects \"vertical\", \"horizontal\" or \"both\", not {(text == null ? "null" : "\"" + text + "\"")}"),
    };
}
