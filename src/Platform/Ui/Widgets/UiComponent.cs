/*
 * Groups child objects and passes position, scale, alpha and clipping down to them. Draw walks the
 * children forwards while HitTest and Pick walk them backwards, so what is painted last is found
 * first. With a scroll pane, drawing subtracts the offset that hit testing adds; the two must
 * change together. AddChildAt and RemoveChild keep the list and each child's Parent in step, and
 * controller changes reach the children through ApplyController.
 */
using System.Numerics;
using Tamber.Platform.Ui.Tweens;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>A container of display objects with controllers; children are drawn in order and hit from the top.</summary>
public class UiComponent : UiObject
{
    private readonly List<UiObject> _children = [];
    private readonly List<UiController> _controllers = [];
    private readonly List<UiTransition> _transitions = [];

    public UiComponent(UiToolkit toolkit) : base(toolkit) { }

    public IReadOnlyList<UiObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<UiController> Controllers => _controllers;

    /// <summary>Set when the component scrolls its children (<see cref="EnableScrolling"/>).</summary>
    public UiScrollPane? ScrollPane { get; private set; }

    /// <summary>Makes the component a scroll pane (or changes its direction): children move by its position and are clipped to its box.</summary>
    public UiScrollPane EnableScrolling(UiScrollDirection direction)
    {
        // A later call keeps the existing pane and changes only its direction, so references to
        // the pane stay valid.
        if (ScrollPane == null) ScrollPane = new UiScrollPane(this, direction);
        else ScrollPane.Direction = direction;
        return ScrollPane;
    }

    /// <summary>
    /// Zero without a pane, which lets HitTest and Pick add it unconditionally.
    /// </summary>
    internal Vector2 ScrollOffset => ScrollPane?.Offset ?? Vector2.Zero;

    /// <summary>The first child with this name, or null.</summary>
    public UiObject? GetChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The child at <paramref name="index"/>, or null when there is none.</summary>
    public UiObject? GetChildAt(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    public int GetChildIndex(UiObject child) => _children.IndexOf(child);

    public UiController? GetController(string name)
    {
        foreach (var c in _controllers)
            if (c.Name == name) return c;
        return null;
    }

    public UiController? GetControllerAt(int index) => index >= 0 && index < _controllers.Count ? _controllers[index] : null;

    public IReadOnlyList<UiTransition> Transitions => _transitions;

    public UiTransition? GetTransition(string name)
    {
        foreach (var t in _transitions)
            if (t.Name == name) return t;
        return null;
    }

    /// <summary>Adds a transition, or replaces the one of that name.</summary>
    public UiTransition AddTransition(string name, IReadOnlyList<UiTransitionItem> items)
    {
        ArgumentNullException.ThrowIfNull(name);
        var transition = new UiTransition(this, name, [.. items]);
        var index = _transitions.FindIndex(t => t.Name == name);
        if (index >= 0)
        {
            // The old transition is stopped before it leaves the list, because Dispose stops only
            // those still listed.
            _transitions[index].Stop();
            _transitions[index] = transition;
        }
        else _transitions.Add(transition);
        return transition;
    }

    public UiObject AddChild(UiObject child) => AddChildAt(child, _children.Count);

    public UiObject AddChildAt(UiObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this) throw new ArgumentException($"'{Name}' cannot contain itself.", nameof(child));
        // Detaching comes first, so for a child already in this component the index counts in the
        // shortened list: moving A to 2 in [A, B, C] gives [B, C, A]. AddChild on A passes 3,
        // which the clamp below lowers to 2.
        child.Parent?.RemoveChild(child);
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.Parent = this;
        return child;
    }

    public bool RemoveChild(UiObject child)
    {
        if (!_children.Remove(child)) return false;
        child.Parent = null;
        return true;
    }

    /// <summary>Removes every child and disposes of them.</summary>
    public void RemoveChildren()
    {
        // Loops over a copy so that a child's Dispose may change the list; detaching is left to
        // that Dispose.
        foreach (var c in _children.ToArray()) c.Dispose();
    }

    internal UiController AddController(string name, IEnumerable<string> pages, int selected)
    {
        var c = new UiController(this, name, pages, selected);
        _controllers.Add(c);
        return c;
    }

    internal void ApplyController(UiController controller)
    {
        // The list is enumerated directly, so applying a gear must not add or remove children
        // here. The hook runs afterwards and sees the gears already applied.
        foreach (var c in _children) c.ApplyGears(controller);
        OnControllerChanged(controller);
    }

    protected virtual void OnControllerChanged(UiController controller) { }

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsShown) return;
        var a = alpha * Alpha;
        // The component's own position uses the parent's scale; OwnScale affects only what is
        // inside. With X = 10, a context scale of 2 and OwnScale 1.5, the origin moves by 20 and
        // the children draw at scale 3.
        var origin = parentOrigin + new Vector2(X, Y) * context.Scale;
        var scaled = OwnScale == 1f ? context : context with { Scale = context.Scale * OwnScale };
        if (ScrollPane is not { } pane)
        {
            foreach (var c in _children) c.DrawFiltered(scaled, origin, a);
            return;
        }
        var renderer = context.Renderer;
        var box = ScreenRect(parentOrigin, context.Scale);
        // Intersecting with the outer clip keeps a nested pane from drawing outside the panes
        // around it.
        var clip = context.Clip is { } outer ? outer.Intersect(box) : box;
        renderer.SetClip(clip);
        try
        {
            var inner = scaled with { Clip = clip };
            // The offset is in the children's units, hence the inner scale: an offset of 50 at
            // scale 2 shifts them by 100.
            var scrolled = origin - pane.Offset * scaled.Scale;
            foreach (var c in _children) c.DrawFiltered(inner, scrolled, a);
            pane.UpdateBars();
            if (pane.VerticalBar is { } v)
            {
                // Bars use the unscrolled origin, so they stay at the edges while the content
                // moves, and they are drawn after the children to lie on top.
                v.SetPosition(Width - v.Width, 0);
                // Leaves the corner free when both bars exist: a height of 200 with a horizontal
                // bar 10 high gives 190.
                v.Height = pane.HorizontalBar == null ? Height : Height - pane.HorizontalBar.Height;
                v.DrawFiltered(inner, origin, a);
            }
            if (pane.HorizontalBar is { } h)
            {
                h.SetPosition(0, Height - h.Height);
                h.Width = pane.VerticalBar == null ? Width : Width - pane.VerticalBar.Width;
                h.DrawFiltered(inner, origin, a);
            }
        }
        finally
        {
            // Restores the caller's clip even when a child throws; otherwise later siblings would
            // be cut to this box.
            renderer.SetClip(context.Clip);
        }
    }

    /// <summary>The topmost child that takes the press, else the component itself when it takes input and the point is in its box.</summary>
    internal override UiObject? HitTest(Vector2 local)
    {
        // A scrolling component rejects points outside its box, as children there are clipped
        // away; without a pane, children that overhang the box can still be hit. Touchable being
        // false shuts out the whole subtree.
        if (!IsShown || !Touchable || !TryToLocal(local, out var own) || (ScrollPane != null && !InBox(own))) return null;
        var inner = own + ScrollOffset;
        for (var i = _children.Count - 1; i >= 0; i--)
            if (_children[i].HitTest(inner) is { } hit) return hit;
        return TakesInput && InBox(own) ? this : null;
    }

    internal override UiObject? Pick(Vector2 local, Func<UiObject, bool> wants)
    {
        // Unlike HitTest, this does not check Touchable or TakesInput; the predicate alone decides
        // which object qualifies, and children are asked before the component itself.
        if (!IsShown || !TryToLocal(local, out var own) || (ScrollPane != null && !InBox(own))) return null;
        var inner = own + ScrollOffset;
        for (var i = _children.Count - 1; i >= 0; i--)
            if (_children[i].Pick(inner, wants) is { } hit) return hit;
        return wants(this) && InBox(own) ? this : null;
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        // Transitions stop first, while the children are not yet disposed.
        foreach (var t in _transitions) t.Stop();
        foreach (var c in _children.ToArray()) c.Dispose();
        base.Dispose();
    }
}
