using System.Numerics;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// Lets a component show content larger than its box: the children move by the scroll position, what
/// lies outside the box is clipped, and a drag or the mouse wheel over the component scrolls it. The
/// position always stays within the content: from 0 to the content's size less the view's.
/// </summary>
public sealed class UiScrollPane
{
    /// <summary>Design units one notch of the mouse wheel scrolls.</summary>
    public const float WheelStep = 60;

    private float _x, _y;
    private UiScrollBar? _vertical, _horizontal;

    internal UiScrollPane(UiComponent owner, UiScrollDirection direction)
    {
        Owner = owner;
        Direction = direction;
    }

    public UiComponent Owner { get; }

    public UiScrollDirection Direction { get; set; }

    /// <summary>The bar drawn at the right edge that shows the vertical position, or null.</summary>
    public UiScrollBar? VerticalBar
    {
        get => _vertical;
        set => _vertical = Attach(value, vertical: true);
    }

    /// <summary>The bar drawn at the bottom edge that shows the horizontal position, or null.</summary>
    public UiScrollBar? HorizontalBar
    {
        get => _horizontal;
        set => _horizontal = Attach(value, vertical: false);
    }

    /// <summary>Raised when the position changes, by input or by code.</summary>
    public event Action? Scrolled;

    public float ViewWidth => Owner.Width;

    public float ViewHeight => Owner.Height;

    /// <summary>The extent of the children: the furthest right edge of any of them.</summary>
    public float ContentWidth => Extent(horizontal: true);

    public float ContentHeight => Extent(horizontal: false);

    public float MaxScrollX => CanScroll(horizontal: true) ? Math.Max(0, ContentWidth - ViewWidth) : 0;

    public float MaxScrollY => CanScroll(horizontal: false) ? Math.Max(0, ContentHeight - ViewHeight) : 0;

    public float ScrollX
    {
        get => Math.Clamp(_x, 0, MaxScrollX);
        set => ScrollTo(value, ScrollY);
    }

    public float ScrollY
    {
        get => Math.Clamp(_y, 0, MaxScrollY);
        set => ScrollTo(ScrollX, value);
    }

    /// <summary>The horizontal position as a share of the most it can scroll, 0 to 1 (0 when it cannot scroll).</summary>
    public float PercentX
    {
        get => MaxScrollX > 0 ? ScrollX / MaxScrollX : 0;
        set => ScrollX = Share(value) * MaxScrollX;
    }

    public float PercentY
    {
        get => MaxScrollY > 0 ? ScrollY / MaxScrollY : 0;
        set => ScrollY = Share(value) * MaxScrollY;
    }

    /// <summary>Moves to (<paramref name="x"/>, <paramref name="y"/>), clamped to the content.</summary>
    public void ScrollTo(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) throw new ArgumentOutOfRangeException(nameof(x), $"A scroll position must be finite, not ({x}, {y}).");
        var (oldX, oldY) = (ScrollX, ScrollY);
        _x = Math.Clamp(x, 0, MaxScrollX);
        _y = Math.Clamp(y, 0, MaxScrollY);
        if (oldX != ScrollX || oldY != ScrollY) Scrolled?.Invoke();
    }

    public void ScrollBy(float dx, float dy) => ScrollTo(ScrollX + dx, ScrollY + dy);

    /// <summary>Scrolls the least that shows the whole of <paramref name="child"/> (or its start, when it is larger than the view).</summary>
    public void ScrollToView(UiObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent != Owner) throw new ArgumentException($"{child} is not inside {Owner}.", nameof(child));
        ScrollTo(Fit(ScrollX, child.X, child.Width, ViewWidth), Fit(ScrollY, child.Y, child.Height, ViewHeight));
    }

    /// <summary>Follows a drag: the content moves with the pointer by <paramref name="delta"/> design units.</summary>
    internal void Drag(Vector2 delta) => ScrollBy(-delta.X, -delta.Y);

    /// <summary>Turns the wheel by <paramref name="notches"/> (positive: away from the user, towards the start).</summary>
    internal void Wheel(float notches)
    {
        if (Direction == UiScrollDirection.Horizontal) ScrollBy(-notches * WheelStep, 0);
        else ScrollBy(0, -notches * WheelStep);
    }

    internal Vector2 Offset => new(ScrollX, ScrollY);

    internal void UpdateBars()
    {
        VerticalBar?.Show(PercentY, ContentHeight > 0 ? Math.Min(1, ViewHeight / ContentHeight) : 1, vertical: true);
        HorizontalBar?.Show(PercentX, ContentWidth > 0 ? Math.Min(1, ViewWidth / ContentWidth) : 1, vertical: false);
    }

    private UiScrollBar? Attach(UiScrollBar? bar, bool vertical)
    {
        if (bar == null) return null;
        if (bar.Parent != null) throw new ArgumentException($"{bar} is inside {bar.Parent}; a pane's bar belongs to the pane alone.", nameof(bar));
        bar.Pane = this;
        bar.IsVertical = vertical;
        return bar;
    }

    private bool CanScroll(bool horizontal) => Direction == UiScrollDirection.Both || (Direction == UiScrollDirection.Horizontal) == horizontal;

    private float Extent(bool horizontal)
    {
        var extent = 0f;
        foreach (var c in Owner.Children)
            if (c.Visible) extent = Math.Max(extent, horizontal ? c.X + c.Width : c.Y + c.Height);
        return extent;
    }

    private static float Fit(float current, float start, float size, float view)
    {
        if (start < current || size > view) return start;
        return start + size > current + view ? start + size - view : current;
    }

    private static float Share(float value) =>
        float.IsFinite(value) ? Math.Clamp(value, 0, 1) : throw new ArgumentOutOfRangeException(nameof(value), $"A scroll share is from 0 to 1, not {value}.");
}
