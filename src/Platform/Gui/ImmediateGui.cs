using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Gui;

/// <summary>
/// The immediate-mode GUI of a World: components call its controls in their GUI moment, each frame, and
/// the controls lay themselves out, draw through the renderer and answer the pointer at once. Controls
/// flow top to bottom inside areas, windows and scroll views, and left to right inside rows. Positions
/// are window pixels from the top left.
/// </summary>
public sealed class ImmediateGui
{
    public const float ButtonTextSize = 20;
    public const float TitleHeight = 20;
    public const float Gap = 4;
    public const float ButtonPadding = 12;
    private const float ScrollBarWidth = 6;
    private const float WheelStep = 40;
    private const int NoControl = -1;

    private static readonly Color s_buttonColor = new(0.28f, 0.28f, 0.3f, 0.95f);
    private static readonly Color s_buttonHoverColor = new(0.36f, 0.36f, 0.4f, 0.95f);
    private static readonly Color s_buttonDownColor = new(0.18f, 0.18f, 0.2f, 0.95f);
    private static readonly Color s_windowColor = new(0.08f, 0.08f, 0.1f, 0.88f);
    private static readonly Color s_titleColor = new(0.2f, 0.22f, 0.3f, 1f);
    private static readonly Color s_scrollBarColor = new(1f, 1f, 1f, 0.35f);

    private readonly List<Group> _groups = [];
    private readonly List<RectF> _clips = [];
    private readonly Dictionary<int, float> _contentHeights = [];
    private readonly WrappedLines _wrapped = new();
    private List<RectF> _covering = [];
    private List<RectF> _covered = [];
    private int _screenHeight;
    private IRenderer? _renderer;
    private readonly GuiPointer _pointer = new();
    private bool _pointerTaken;
    private int _nextId;
    private int _active = NoControl;
    private int _draggedWindow = NoControl;
    private int _draggedScroll = NoControl;
    private int _drawn;

    /// <summary>Controls drawn in the last finished frame; zero when the GUI showed nothing.</summary>
    public int ControlsDrawn { get; private set; }

    private IRenderer Renderer => _renderer ?? throw new InvalidOperationException("GUI controls are drawn only in the GUI moment of a frame.");

    /// <summary>Starts the GUI moment of a frame: reads the pointer and makes the whole screen the first area.</summary>
    public void BeginFrame(IRenderer renderer, InputState input, int screenWidth, int screenHeight)
    {
        _renderer = renderer;
        _screenHeight = screenHeight;
        _pointer.Read(input, screenHeight);
        _pointerTaken = false;
        _nextId = 0;
        _drawn = 0;
        _groups.Clear();
        _clips.Clear();
        _groups.Add(Group.Vertical(new RectF(0, 0, screenWidth, screenHeight)));
        if (!_pointer.Held && !_pointer.Pressed)
        {
            _draggedWindow = NoControl;
            _draggedScroll = NoControl;
        }
        if (!_pointer.Held && !_pointer.Pressed && !_pointer.Released) _active = NoControl;
    }

    public void EndFrame()
    {
        if (_pointer.Released) _active = NoControl;
        if (_clips.Count > 0) Renderer.SetClip(null);
        _wrapped.EndFrame();
        (_covered, _covering) = (_covering, _covered);
        _covering.Clear();
        ControlsDrawn = _drawn;
        _renderer = null;
    }

    /// <summary>
    /// Whether an input position (origin bottom left) lies on a window or a control that the last finished
    /// frame drew: the GUI takes a press there, so the input of what lies beneath must leave it alone.
    /// Code that reads input before the GUI moment asks this of the frame before.
    /// </summary>
    public bool Covers(Vector2 inputPosition)
    {
        var point = new Vector2(inputPosition.X, _screenHeight - inputPosition.Y);
        foreach (var rect in _covered)
            if (rect.Contains(point)) return true;
        return false;
    }

    /// <summary>A button at least <paramref name="minWidth"/> × <paramref name="minHeight"/>; true in the frame it is released over after being pressed on.</summary>
    public bool Button(string text, float minWidth = 0, float minHeight = 0)
    {
        var id = _nextId++;
        var textSize = Renderer.MeasureText(text, ButtonTextSize);
        var rect = Place(Math.Max(textSize.X + 2 * ButtonPadding, minWidth), Math.Max(textSize.Y + ButtonPadding, minHeight));
        var over = rect.Contains(_pointer.Position) && IsInsideClip(_pointer.Position);
        Cover(rect);
        if (_pointer.Pressed && over && !_pointerTaken)
        {
            _active = id;
            _pointerTaken = true;
        }
        var clicked = _active == id && _pointer.Released && !_pointer.Canceled && over;
        var color = _active == id && over ? s_buttonDownColor : over ? s_buttonHoverColor : s_buttonColor;
        if (IsVisible(rect))
        {
            Renderer.FillRect(rect, color);
            Renderer.DrawText(text, new Vector2(rect.X + (rect.Width - textSize.X) / 2, rect.Y + (rect.Height - textSize.Y) / 2), ButtonTextSize, Color.White);
            _drawn++;
        }
        return clicked;
    }

    /// <summary>Text in a style; wrapped to the width of the column when the style says so (not inside rows).</summary>
    public void Label(string text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        _nextId++;
        var group = _groups[^1];
        if (style.WordWrap && !group.Horizontal && group.Bounds.Width > 0)
        {
            var lines = _wrapped.Get(Renderer, text, group.Bounds.Width, style.FontSize);
            var rect = Place(group.Bounds.Width, lines.Count * style.FontSize);
            if (!IsVisible(rect)) return;
            for (var i = 0; i < lines.Count; i++)
            {
                var y = rect.Y + i * style.FontSize;
                if (IsVisible(new RectF(rect.X, y, rect.Width, style.FontSize)))
                    Renderer.DrawText(lines[i], new Vector2(rect.X, y), style.FontSize, style.Color);
            }
            _drawn++;
            return;
        }
        var size = Renderer.MeasureText(text, style.FontSize);
        var placed = Place(size.X, size.Y);
        if (!IsVisible(placed)) return;
        Renderer.DrawText(text, new Vector2(placed.X, placed.Y), style.FontSize, style.Color);
        _drawn++;
    }

    /// <summary>A filled box of <paramref name="width"/> × <paramref name="height"/> in the flow, with <paramref name="text"/> centred on it when given.</summary>
    public void Box(float width, float height, Color color, string? text = null)
    {
        _nextId++;
        var rect = Place(width, height);
        if (!IsVisible(rect)) return;
        Renderer.FillRect(rect, color);
        if (!string.IsNullOrEmpty(text))
        {
            var size = Renderer.MeasureText(text, ButtonTextSize);
            Renderer.DrawText(text, new Vector2(rect.X + (rect.Width - size.X) / 2, rect.Y + (rect.Height - size.Y) / 2), ButtonTextSize, Color.White);
        }
        _drawn++;
    }

    /// <summary>Empty space along the flow: downwards in a column, rightwards in a row.</summary>
    public void Space(float pixels)
    {
        var group = _groups[^1];
        if (group.Horizontal) group.CursorX += pixels;
        else group.CursorY += pixels;
        _groups[^1] = group;
    }

    /// <summary>Starts a row: the controls until <see cref="EndRow"/> go left to right.</summary>
    public void BeginRow()
    {
        var parent = _groups[^1];
        var origin = parent.Horizontal ? new Vector2(parent.CursorX, parent.Bounds.Y) : new Vector2(parent.Bounds.X, parent.CursorY);
        var row = Group.Row(new RectF(origin.X, origin.Y, parent.Bounds.Right - origin.X, 0));
        row.ScrollOffset = parent.ScrollOffset;
        _groups.Add(row);
    }

    public void EndRow()
    {
        var row = Pop(GroupKind.Row, nameof(BeginRow));
        Advance(row.CursorX - row.Bounds.X, row.Extent);
    }

    /// <summary>Starts a column at <paramref name="rect"/>, relative to the window or area it is in; the flow outside does not move.</summary>
    public void BeginArea(RectF rect)
    {
        var parent = _groups[^1];
        _groups.Add(Group.Vertical(rect with { X = parent.Origin.X + rect.X, Y = parent.Origin.Y - parent.ScrollOffset + rect.Y }, GroupKind.Area));
    }

    public void EndArea() => Pop(GroupKind.Area, nameof(BeginArea));

    /// <summary>
    /// Starts a vertical scroll view of the given size at the scroll position <paramref name="position"/>;
    /// answers the position to keep: clamped to the content the view with this <paramref name="id"/> had in
    /// the last frame, moved by dragging inside the view and by the mouse wheel over it.
    /// </summary>
    public Vector2 BeginScrollView(int id, Vector2 position, float width, float height)
    {
        var view = Place(width, height);
        if (_draggedScroll == id && _pointer.Held) position.Y -= _pointer.Position.Y - _pointer.Previous.Y;
        if (_pointer.Wheel != 0 && view.Contains(_pointer.Position) && IsInsideClip(_pointer.Position)) position.Y -= _pointer.Wheel * WheelStep;
        if (_contentHeights.TryGetValue(id, out var content)) position.Y = Math.Clamp(position.Y, 0, Math.Max(0, content - height));
        position.X = 0;
        PushClip(view);
        // Content is laid out from the top of the view and shifted when placed, so its height stays exact at any scroll position.
        var group = Group.Vertical(new RectF(view.X, view.Y, Math.Max(0, view.Width - ScrollBarWidth), 0), GroupKind.Scroll);
        group.Id = id;
        group.View = view;
        group.ScrollOffset = position.Y;
        _groups.Add(group);
        return position;
    }

    public void EndScrollView()
    {
        var group = Pop(GroupKind.Scroll, nameof(BeginScrollView));
        var view = group.View;
        var content = group.CursorY - group.Bounds.Y;
        _contentHeights[group.Id] = content;
        PopClip();
        if (content > view.Height && IsVisible(view))
        {
            var thumb = Math.Max(20, view.Height * view.Height / content);
            var travel = view.Height - thumb;
            var at = Math.Clamp(group.ScrollOffset / (content - view.Height), 0, 1) * travel;
            Renderer.FillRect(new RectF(view.Right - ScrollBarWidth, view.Y + at, ScrollBarWidth, thumb), s_scrollBarColor);
        }
        if (_pointer.Pressed && !_pointerTaken && view.Contains(_pointer.Position) && IsInsideClip(_pointer.Position))
        {
            _draggedScroll = group.Id;
            _pointerTaken = true;
        }
    }

    /// <summary>
    /// A window with a title bar at <paramref name="rect"/>; <paramref name="content"/> draws its controls
    /// with positions relative to the window. Answers the rectangle to keep, moved while it is dragged.
    /// </summary>
    public RectF Window(int id, RectF rect, Action<int> content, string title)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (_draggedWindow == id && _pointer.Held)
            rect = rect with { X = rect.X + _pointer.Position.X - _pointer.Previous.X, Y = rect.Y + _pointer.Position.Y - _pointer.Previous.Y };
        var parent = _groups[^1];
        var absolute = rect with { X = parent.Origin.X + rect.X, Y = parent.Origin.Y - parent.ScrollOffset + rect.Y };
        Cover(absolute);
        if (IsVisible(absolute))
        {
            Renderer.FillRect(absolute, s_windowColor);
            Renderer.FillRect(absolute with { Height = TitleHeight }, s_titleColor);
            var titleSize = Renderer.MeasureText(title, TitleHeight - 4);
            Renderer.DrawText(title, new Vector2(absolute.X + (absolute.Width - titleSize.X) / 2, absolute.Y + 2), TitleHeight - 4, Color.White);
            _drawn++;
        }
        var window = Group.Vertical(absolute, GroupKind.Window);
        window.Id = id;
        window.CursorY += TitleHeight;
        _groups.Add(window);
        content(id);
        Pop(GroupKind.Window, nameof(Window));
        // A press on the window that no control took must not reach what lies beneath it.
        if (_pointer.Pressed && absolute.Contains(_pointer.Position)) _pointerTaken = true;
        return rect;
    }

    /// <summary>Inside a window's content: a press within <paramref name="region"/> (window-relative) that no control took starts dragging the window.</summary>
    public void DragWindow(RectF region)
    {
        var window = FindWindow() ?? throw new InvalidOperationException("DragWindow is called from inside a window's content.");
        var area = (region with { X = window.Bounds.X + region.X, Y = window.Bounds.Y + region.Y }).Intersect(window.Bounds);
        if (!_pointer.Pressed || _pointerTaken || !area.Contains(_pointer.Position)) return;
        _draggedWindow = window.Id;
        _pointerTaken = true;
    }

    private Group? FindWindow()
    {
        for (var i = _groups.Count - 1; i >= 0; i--)
            if (_groups[i].Kind == GroupKind.Window) return _groups[i];
        return null;
    }

    /// <summary>The next rectangle of the flow, and the flow moved past it.</summary>
    private RectF Place(float width, float height)
    {
        var group = _groups[^1];
        var rect = group.Horizontal
            ? new RectF(group.CursorX, group.Bounds.Y - group.ScrollOffset, width, height)
            : new RectF(group.Bounds.X, group.CursorY - group.ScrollOffset, width, height);
        Advance(width, height);
        return rect;
    }

    private void Advance(float width, float height)
    {
        var group = _groups[^1];
        if (group.Horizontal)
        {
            group.CursorX += width + Gap;
            group.Extent = Math.Max(group.Extent, height);
        }
        else
        {
            group.CursorY += height + Gap;
            group.Extent = Math.Max(group.Extent, width);
        }
        _groups[^1] = group;
    }

    private Group Pop(GroupKind kind, string opener)
    {
        if (_groups.Count < 2 || _groups[^1].Kind != kind)
            throw new InvalidOperationException($"End{kind} without a matching {opener}.");
        var group = _groups[^1];
        _groups.RemoveAt(_groups.Count - 1);
        return group;
    }

    private void PushClip(RectF rect)
    {
        var clip = _clips.Count > 0 ? _clips[^1].Intersect(rect) : rect;
        _clips.Add(clip);
        Renderer.SetClip(clip);
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        Renderer.SetClip(_clips.Count > 0 ? _clips[^1] : null);
    }

    private bool IsVisible(RectF rect)
    {
        if (_clips.Count == 0) return true;
        var clip = _clips[^1];
        return rect.X < clip.Right && rect.Right > clip.X && rect.Y < clip.Bottom && rect.Bottom > clip.Y;
    }

    private void Cover(RectF rect)
    {
        if (IsVisible(rect)) _covering.Add(_clips.Count > 0 ? rect.Intersect(_clips[^1]) : rect);
    }

    private bool IsInsideClip(Vector2 point) => _clips.Count == 0 || _clips[^1].Contains(point);

    private enum GroupKind
    {
        Area,
        Row,
        Scroll,
        Window,
    }

    /// <summary>One open container: where its flow stands and how far it reached across.</summary>
    private struct Group
    {
        public GroupKind Kind;
        public RectF Bounds;
        public float CursorX;
        public float CursorY;
        public float Extent;
        public int Id;
        public RectF View;

        /// <summary>How far the content of the scroll view this group lies in is scrolled up.</summary>
        public float ScrollOffset;

        public readonly bool Horizontal => Kind == GroupKind.Row;

        public readonly Vector2 Origin => new(Bounds.X, Bounds.Y);

        public static Group Vertical(RectF bounds, GroupKind kind = GroupKind.Area) =>
            new() { Kind = kind, Bounds = bounds, CursorX = bounds.X, CursorY = bounds.Y };

        public static Group Row(RectF bounds) =>
            new() { Kind = GroupKind.Row, Bounds = bounds, CursorX = bounds.X, CursorY = bounds.Y };
    }
}
