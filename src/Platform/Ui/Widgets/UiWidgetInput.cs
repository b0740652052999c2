using System.Numerics;
using Tamber.Platform.Gui;
using Tamber.Platform.Input;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// Pointer and keyboard for the widgets, from the frame's pointer events (a press on the immediate GUI is the GUI's): a press on a slider sets its value
/// and a drag moves it; a press on a scroll pane drags its content, one on its scroll bar drags the bar's
/// grip; the mouse wheel scrolls the pane under
/// the mouse; a press on a text input gives it the focus (a press anywhere else but on a button takes it away), and the
/// focused input takes the typed characters and editing keys (held ones repeat).
/// </summary>
internal sealed class UiWidgetInput
{
    private readonly List<PointerEvent> _events = [];
    private UiObject? _captured;
    private Vector2 _last;

    public void Frame(UiScreen screen, InputState input, ImmediateGui gui, float deltaTime)
    {
        var root = screen.Root;
        var toolkit = root.Toolkit;
        if (toolkit.Focus is { } focus)
        {
            if (IsUnder(focus, root) && focus.IsShown) focus.TakeKeys(input, deltaTime);
            else toolkit.Focus = null;
        }

        input.GetPointerEvents(_events);
        foreach (var e in _events)
        {
            var point = screen.FromInput(e.Position);
            if (e.Action == PointerAction.Down)
            {
                if (gui.Covers(e.Position)) _captured = null;
                else Press(root, point);
            }
            else if (_captured is { IsDisposed: false } captured) Move(captured, point);
            if (e.Action is PointerAction.Up or PointerAction.Cancel) _captured = null;
        }
        if (_captured is { IsDisposed: false } held && input.GetMouseButton(0) && input.TouchEvents.Count == 0)
            Move(held, screen.FromInput(input.MousePosition));

        if (input.MouseWheel != 0 && !gui.Covers(input.MousePosition) && root.Pick(screen.FromInput(input.MousePosition), IsScrolling) is UiComponent { ScrollPane: { } pane })
            pane.Wheel(input.MouseWheel);
    }

    private void Press(UiComponent root, Vector2 point)
    {
        var target = root.Pick(point, o => o is UiSlider or UiTextInput || IsScrolling(o));
        // A button acts for the focused input (a chat's Send), so pressing one leaves the focus where it is.
        if (target is UiTextInput input) root.Toolkit.Focus = input;
        else if (!OnButton(root.HitTest(point))) root.Toolkit.Focus = null;
        _captured = target is UiComponent { ScrollPane: { } pane } scrolling ? BarAt(scrolling, pane, point) ?? target
            : target is UiSlider ? target : null;
        _last = point;
        if (target is UiSlider slider) PointAt(slider, point);
    }

    private static void PointAt(UiSlider slider, Vector2 point)
    {
        if (slider.TryFromRoot(point, out var local)) slider.PointAt(local.X);
    }

    private void Move(UiObject captured, Vector2 point)
    {
        if (point == _last) return;
        if (captured is UiSlider slider) PointAt(slider, point);
        else if (captured is UiScrollBar bar) bar.DragGrip(bar.IsVertical ? point.Y - _last.Y : point.X - _last.X);
        else if (captured is UiComponent { ScrollPane: { } pane }) pane.Drag(point - _last);
        _last = point;
    }

    /// <summary>The pane's bar under <paramref name="point"/>; bars are drawn over the component's right and bottom edges, not as its children.</summary>
    private static UiScrollBar? BarAt(UiComponent scrolling, UiScrollPane pane, Vector2 point)
    {
        if (!scrolling.TryFromRoot(point, out var local)) return null;
        foreach (var bar in new[] { pane.VerticalBar, pane.HorizontalBar })
            if (bar is { IsShown: true } && bar.Contains(local)) return bar;
        return null;
    }

    private static bool OnButton(UiObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o is UiButton) return true;
        return false;
    }

    private static bool IsScrolling(UiObject o) => o is UiComponent { ScrollPane: not null };

    private static bool IsUnder(UiObject o, UiComponent root)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
