using System.Numerics;
using Tamber.Platform.Gui;
using Tamber.Platform.Input;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui.Events;

/// <summary>
/// Turns the frame's touch events (or, with none, the mouse's as touch 0) into the UI's events: touch begin, move
/// and end on the object hit where the touch began, a click when it ends inside that object, roll over
/// and out under the mouse, and the drop of a drag. Runs on the main thread, from the screen's frame.
/// </summary>
internal sealed class UiInputDispatcher(UiScreen screen, Action<UiButton> playClickSound)
{
    private readonly Dictionary<int, Press> _presses = [];
    private UiObject? _hovered;
    private Vector2? _lastMouse;

    private sealed class Press(UiObject? target, Vector2 position)
    {
        public UiObject? Target { get; } = target;
        public Vector2 Position { get; set; } = position;

        /// <summary>False when a touch-begin handler prevented the default: no button shows pressed and no click follows.</summary>
        public bool Clicks { get; set; }

        public UiButton? Button { get; set; }
    }

    /// <summary>The last position of a touch that is down, in design units.</summary>
    public Vector2? PositionOf(int touchId) => _presses.TryGetValue(touchId, out var p) ? p.Position : null;

    /// <summary>
    /// Takes the frame's events in order, so a press and release within one frame still begin, end and
    /// click. A touch or press that begins where the immediate GUI lies (see <see cref="ImmediateGui.Covers"/>)
    /// is left to the GUI, and the mouse over it hovers nothing.
    /// </summary>
    public void Step(InputState input, ImmediateGui gui)
    {
        if (input.TouchCount > 0 || input.TouchEvents.Count > 0)
        {
            foreach (var t in input.TouchEvents)
            {
                switch (t.Phase)
                {
                    case TouchStage.Began: if (!gui.Covers(t.Position)) Begin(t.FingerId, t.Position); break;
                    case TouchStage.Moved or TouchStage.Stationary: Move(t.FingerId, t.Position); break;
                    case TouchStage.Ended: End(t.FingerId, t.Position); break;
                    case TouchStage.Canceled: Cancel(t.FingerId); break;
                }
            }
            return;
        }
        foreach (var e in input.MouseButtonEvents)
        {
            if (e.Button != 0) continue;
            if (!e.Down) End(UiEventContext.MouseTouchId, e.Position);
            else if (!gui.Covers(e.Position)) Begin(UiEventContext.MouseTouchId, e.Position);
        }
        var mouse = input.MousePosition;
        if (input.GetMouseButton(0)) Move(UiEventContext.MouseTouchId, mouse);
        if (_lastMouse != mouse) Hover(mouse, gui.Covers(mouse));
        _lastMouse = mouse;
    }

    private void Begin(int id, Vector2 inputPosition)
    {
        Cancel(id);
        var at = screen.FromInput(inputPosition);
        var hit = screen.Root.HitTest(at);
        // Down before the handlers run, so that one of them can start a drag with this touch.
        var press = new Press(hit, at);
        _presses[id] = press;
        if (hit == null) return;
        if (new UiEventContext(UiEventTypes.TouchBegin, hit, null, at, id).Bubble().IsDefaultPrevented || _presses.GetValueOrDefault(id) != press) return;
        press.Clicks = true;
        press.Button = NearestButton(hit);
        press.Button?.SetDown(true);
    }

    private void Move(int id, Vector2 inputPosition)
    {
        if (!_presses.TryGetValue(id, out var press)) return;
        var at = screen.FromInput(inputPosition);
        if (at == press.Position) return;
        press.Position = at;
        if (press.Target is { IsDisposed: false } target) new UiEventContext(UiEventTypes.TouchMove, target, null, at, id).Bubble();
        UiDragDrop.Singleton.Follow(id, at);
    }

    private void End(int id, Vector2 inputPosition)
    {
        if (!_presses.Remove(id, out var press)) return;
        var at = screen.FromInput(inputPosition);
        press.Position = at;
        press.Button?.SetDown(false);
        if (press.Target is { IsDisposed: false } target) new UiEventContext(UiEventTypes.TouchEnd, target, null, at, id).Bubble();
        if (UiDragDrop.Singleton.Drop(id, at, screen.Root)) return;
        if (!press.Clicks || press.Target is not { IsDisposed: false } pressed || screen.Root.HitTest(at) is not { } hit || !IsWithin(hit, pressed)) return;
        Click(pressed, at, id);
    }

    private void Cancel(int id)
    {
        if (_presses.Remove(id, out var press)) press.Button?.SetDown(false);
        UiDragDrop.Singleton.CancelTouch(id);
    }

    /// <summary>Each object on the way up runs its handlers; a button then plays its sound and runs its own click handlers.</summary>
    private void Click(UiObject target, Vector2 at, int id)
    {
        var context = new UiEventContext(UiEventTypes.Click, target, null, at, id);
        for (UiObject? o = target; o != null && !context.IsPropagationStopped; o = o.Parent)
        {
            context.Deliver(o);
            if (o is not UiButton button || context.IsDefaultPrevented || button.IsDisposed) continue;
            playClickSound(button);
            button.PerformClick();
        }
    }

    private void Hover(Vector2 inputPosition, bool covered)
    {
        var at = screen.FromInput(inputPosition);
        var hit = covered ? null : screen.Root.HitTest(at);
        if (hit == _hovered) return;
        var old = _hovered;
        _hovered = hit;
        if (old is { IsDisposed: false }) new UiEventContext(UiEventTypes.RollOut, old, null, at, UiEventContext.MouseTouchId).Deliver(old);
        if (hit != null) new UiEventContext(UiEventTypes.RollOver, hit, null, at, UiEventContext.MouseTouchId).Deliver(hit);
    }

    private static UiButton? NearestButton(UiObject hit)
    {
        for (UiObject? o = hit; o != null; o = o.Parent)
            if (o is UiButton b) return b;
        return null;
    }

    private static bool IsWithin(UiObject hit, UiObject target)
    {
        for (UiObject? o = hit; o != null; o = o.Parent)
            if (o == target) return true;
        return false;
    }
}
