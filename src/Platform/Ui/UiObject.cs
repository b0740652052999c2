using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Ui.Events;
using Tamber.Platform.Ui.Filters;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui;

/// <summary>
/// Base of every display object of the UI toolkit. Positions are in design units relative to the parent's
/// top-left corner, y downwards.
/// </summary>
public abstract class UiObject : IDisposable
{
    private List<UiGear>? _gears;
    private Dictionary<string, UiEventListener>? _listeners;

    protected UiObject(UiToolkit toolkit) => Toolkit = toolkit;

    public UiToolkit Toolkit { get; }

    public string Name { get; set; } = "";

    /// <summary>The package item this object was made from, if any.</summary>
    public UiPackItem? Item { get; internal set; }

    public UiComponent? Parent { get; internal set; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public bool Visible { get; set; } = true;

    public float Alpha { get; set; } = 1f;

    /// <summary>Drawn size relative to <see cref="Width"/> and <see cref="Height"/>, about the top-left corner; children scale with their parent.</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>How the object and what it contains are drawn: a colour or blur filter, or null.</summary>
    public UiFilter? Filter { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>False lets presses through to what lies below, for this object and everything inside it.</summary>
    public bool Touchable { get; set; } = true;

    /// <summary>Visible and shown by the display gear on its controller's current page.</summary>
    public bool IsShown
    {
        get
        {
            if (!Visible) return false;
            if (_gears == null) return true;
            foreach (var g in _gears)
                if (g.Number == Format.UiFormat.DisplayGear && !g.Shows) return false;
            return true;
        }
    }

    public void SetPosition(float x, float y)
    {
        X = x;
        Y = y;
    }

    public void SetSize(float width, float height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The listener of an event type, made on first use.</summary>
    public UiEventListener GetListener(string type)
    {
        ArgumentNullException.ThrowIfNull(type);
        _listeners ??= new Dictionary<string, UiEventListener>(StringComparer.Ordinal);
        if (!_listeners.TryGetValue(type, out var listener)) _listeners[type] = listener = new UiEventListener(this, type);
        return listener;
    }

    public void On(string type, Action<UiEventContext> handler) => GetListener(type).Add(handler);

    public void Once(string type, Action<UiEventContext> handler) => GetListener(type).AddOnce(handler);

    public bool Off(string type, Action<UiEventContext> handler) => FindListener(type)?.Remove(handler) ?? false;

    /// <summary>Raises an event of any type on this object and its parents; false when a handler prevented the default.</summary>
    public bool Emit(string type, object? data = null) => !new UiEventContext(type, this, data).Bubble().IsDefaultPrevented;

    internal UiEventListener? FindListener(string type) => _listeners?.GetValueOrDefault(type);

    /// <summary>True when a press may stop at this object: it has handlers of input events.</summary>
    internal virtual bool TakesInput
    {
        get
        {
            if (_listeners == null) return false;
            foreach (var l in _listeners.Values)
                if (l.Count > 0 && UiEventTypes.IsInput(l.Type)) return true;
            return false;
        }
    }

    /// <summary>Stores this object's current state as the value of gear <paramref name="gear"/> for its controller's page.</summary>
    public void RefreshGear(int gear)
    {
        if (_gears == null) return;
        foreach (var g in _gears)
            if (g.Number == gear) g.Refresh();
    }

    internal void AddGear(UiGear gear) => (_gears ??= []).Add(gear);

    internal void ApplyGears(UiController controller)
    {
        if (_gears == null) return;
        foreach (var g in _gears)
            if (g.Controller == controller) g.Apply();
    }

    /// <summary>The rectangle in window pixels, given the parent's top-left corner in window pixels.</summary>
    internal RectF ScreenRect(Vector2 parentOrigin, float scale) => new(parentOrigin.X + X * scale, parentOrigin.Y + Y * scale, Width * scale * Scale, Height * scale * Scale);

    internal abstract void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha);

    /// <summary>The object that takes a press at <paramref name="local"/> (parent's coordinates, design units), or null.</summary>
    internal virtual UiObject? HitTest(Vector2 local) => IsShown && Touchable && TakesInput && Contains(local) ? this : null;
    /// <summary>Draws the object through its filter; parents draw their children this way.</summary>
    internal void DrawFiltered(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (Filter == null || !IsShown)
        {
            Draw(context, parentOrigin, alpha);
            return;
        }
        var renderer = context.Renderer;
        switch (Filter)
        {
            case UiColorFilter color:
                var combined = context.Filter is { } outer ? outer.After(color.Matrix) : color.Matrix;
                renderer.SetColorMatrix(combined);
                try
                {
                    Draw(context with { Filter = combined }, parentOrigin, alpha);
                }
                finally
                {
                    renderer.SetColorMatrix(context.Filter);
                }
                break;
            case UiBlurFilter blur:
                renderer.BeginBlurLayer(blur.Radius * context.Scale);
                try
                {
                    Draw(context, parentOrigin, alpha);
                }
                finally
                {
                    renderer.EndBlurLayer();
                }
                break;
        }
    }

    /// <summary>The deepest shown object at <paramref name="local"/> (parent's coordinates) that <paramref name="wants"/>, or null.</summary>
    internal virtual UiObject? Pick(Vector2 local, Func<UiObject, bool> wants) => IsShown && wants(this) && Contains(local) ? this : null;

    /// <summary>The top-left corner in the coordinates of the topmost parent, through the parents and their scrolling.</summary>
    internal Vector2 RootPosition()
    {
        var p = new Vector2(X, Y);
        for (var parent = Parent; parent != null; parent = parent.Parent)
            p += new Vector2(parent.X, parent.Y) - parent.ScrollOffset;
        return p;
    }


    internal bool Contains(Vector2 local) => local.X >= X && local.X < X + Width * Scale && local.Y >= Y && local.Y < Y + Height * Scale;

    /// <summary>Removes the object from its parent and releases what it shows.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Parent?.RemoveChild(this);
        _listeners = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
