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

    /// <summary>Drawn width relative to <see cref="Width"/>, about the <see cref="Pivot"/>; negative mirrors. Children scale with their parent.</summary>
    public float ScaleX { get; set; } = 1f;

    /// <summary>Drawn height relative to <see cref="Height"/>, about the <see cref="Pivot"/>; negative mirrors.</summary>
    public float ScaleY { get; set; } = 1f;

    /// <summary>Both scales at once; reads <see cref="ScaleX"/>.</summary>
    public float Scale
    {
        get => ScaleX;
        set => ScaleX = ScaleY = value;
    }

    /// <summary>Degrees, clockwise on the screen, about the <see cref="Pivot"/>; children turn with their parent.</summary>
    public float Rotation { get; set; }

    /// <summary>Degrees the vertical edges lean (x moves with y), after the scale and before the rotation.</summary>
    public float SkewX { get; set; }

    /// <summary>Degrees the horizontal edges lean (y moves with x), after the scale and before the rotation.</summary>
    public float SkewY { get; set; }

    /// <summary>
    /// The point that rotation and scale keep in place, as fractions of the size: (0, 0) the top-left corner (the
    /// default), (0.5, 0.5) the centre. <see cref="X"/> and <see cref="Y"/> stay the top-left corner of the unturned box.
    /// </summary>
    public Vector2 Pivot { get; set; }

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

    /// <summary>
    /// Turned, stretched unevenly, mirrored or scaled about another point than its top-left corner: drawn through a
    /// renderer transform. Otherwise its scale is folded into the positions and sizes it draws with.
    /// </summary>
    internal bool IsTransformed => Rotation != 0 || SkewX != 0 || SkewY != 0 || ScaleX != ScaleY || ScaleX < 0 || (ScaleX != 1 && Pivot != Vector2.Zero);

    /// <summary>The scale the object's own drawing applies: 1 when its transform carries the scale.</summary>
    internal float OwnScale => IsTransformed ? 1 : ScaleX;

    /// <summary>Scale, skew, then rotation about <paramref name="pivot"/>, in any coordinates.</summary>
    private Matrix3x2 TurnAbout(Vector2 pivot)
    {
        const float radians = MathF.PI / 180;
        var shape = Matrix3x2.CreateScale(ScaleX, ScaleY);
        if (SkewX != 0 || SkewY != 0) shape *= Matrix3x2.CreateSkew(SkewX * radians, SkewY * radians);
        return Matrix3x2.CreateTranslation(-pivot) * shape * Matrix3x2.CreateRotation(Rotation * radians) * Matrix3x2.CreateTranslation(pivot);
    }

    private Vector2 PivotOffset => Pivot * new Vector2(Width, Height);

    /// <summary>From the object's own coordinates (design units from its top-left corner, before its scale) to its parent's.</summary>
    internal Matrix3x2 LocalMatrix => Matrix3x2.CreateTranslation(X, Y) * TurnAbout(new Vector2(X, Y) + PivotOffset);

    /// <summary>A point of the parent's coordinates in the object's own; false when the object is scaled to nothing.</summary>
    internal bool TryToLocal(Vector2 parentPoint, out Vector2 local)
    {
        if (!IsTransformed)
        {
            local = ScaleX > 0 ? (parentPoint - new Vector2(X, Y)) / ScaleX : default;
            return ScaleX > 0;
        }
        if (!Matrix3x2.Invert(LocalMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(parentPoint, inverse);
        return true;
    }

    /// <summary>A point in the coordinates of the topmost parent's parent (where input arrives), in the object's own; false when some ancestor is scaled to nothing.</summary>
    internal bool TryFromRoot(Vector2 point, out Vector2 local)
    {
        if (Parent == null) return TryToLocal(point, out local);
        if (!Parent.TryFromRoot(point, out var inParent))
        {
            local = default;
            return false;
        }
        return TryToLocal(inParent + Parent.ScrollOffset, out local);
    }

    internal bool InBox(Vector2 local) => local.X >= 0 && local.X < Width && local.Y >= 0 && local.Y < Height;

    /// <summary>The rectangle in the pixels drawn into, given the parent's top-left corner there.</summary>
    internal RectF ScreenRect(Vector2 parentOrigin, float scale) =>
        new(parentOrigin.X + X * scale, parentOrigin.Y + Y * scale, Width * scale * OwnScale, Height * scale * OwnScale);

    internal abstract void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha);

    /// <summary>The object that takes a press at <paramref name="local"/> (parent's coordinates, design units), or null.</summary>
    internal virtual UiObject? HitTest(Vector2 local) => IsShown && Touchable && TakesInput && Contains(local) ? this : null;
    /// <summary>Draws the object through its transform and its filter; parents draw their children this way.</summary>
    internal void DrawFiltered(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsTransformed || !IsShown)
        {
            DrawThroughFilter(context, parentOrigin, alpha);
            return;
        }
        var pivot = parentOrigin + (new Vector2(X, Y) + PivotOffset) * context.Scale;
        context.Renderer.PushTransform(TurnAbout(pivot));
        try
        {
            // The clip in force stays with the renderer; the object's own clips are in its turned coordinates.
            DrawThroughFilter(context with { Clip = null }, parentOrigin, alpha);
        }
        finally
        {
            context.Renderer.PopTransform();
        }
    }

    private void DrawThroughFilter(in UiDrawContext context, Vector2 parentOrigin, float alpha)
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

    /// <summary>True when the point (parent's coordinates) lies on the object's box, turned and scaled as drawn.</summary>
    internal bool Contains(Vector2 parentPoint) => TryToLocal(parentPoint, out var local) && InBox(local);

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
