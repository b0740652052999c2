using System.Numerics;

namespace Tamber.Platform.Input;

/// <summary>
/// Keys, mouse and touches as the game sees them in the current frame. Backends (or tests) report raw
/// state with the <c>Set…</c> methods at any time; <see cref="BeginFrame"/> turns it into this frame's view.
/// Besides the frame's samples it keeps the frame's events in order, so a press and release that fall
/// within one frame still make a click for the code that reads the events.
/// Positions are in screen pixels with the origin at the bottom left, y upwards.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _heldLastFrame = [];
    private readonly HashSet<Key> _reported = [];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsReported = new bool[3];
    private readonly List<MouseButtonEvent> _buttonEvents = [];
    private readonly List<MouseButtonEvent> _buttonEventsReported = [];
    private readonly List<TouchPoint> _touches = [];
    private readonly List<TouchPoint> _touchEvents = [];
    private readonly List<TouchPoint> _touchesReported = [];
    private bool _touchesNew;
    private Vector2 _mouseReported;
    private float _wheelReported;
    private readonly System.Text.StringBuilder _textReported = new();

    public Vector2 MousePosition { get; private set; }

    /// <summary>Notches the mouse wheel turned in this frame: positive away from the user (scrolling up), negative towards.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>The characters typed in this frame, in order (a character outside the BMP as its surrogate pair).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Each finger of this frame once, in its last phase (a tap within the frame shows as Ended).</summary>
    public IReadOnlyList<TouchPoint> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>
    /// The touch reports made since the last frame, in order: a finger that went down and up within the frame
    /// appears as Began, then Ended. Empty in a frame without a new report, while <see cref="Touches"/> stands.
    /// </summary>
    public IReadOnlyList<TouchPoint> TouchEvents => _touchEvents;

    /// <summary>The mouse buttons that went down or up in this frame, in order.</summary>
    public IReadOnlyList<MouseButtonEvent> MouseButtonEvents => _buttonEvents;

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _held.Contains(key) && !_heldLastFrame.Contains(key);

    public bool GetKeyUp(Key key) => !_held.Contains(key) && _heldLastFrame.Contains(key);

    /// <summary>Whether the button is down at the end of this frame's reports.</summary>
    public bool GetMouseButton(int button) => _buttons[button];

    /// <summary>Whether the button went down in this frame (it may be up again by its end).</summary>
    public bool GetMouseButtonDown(int button) => HasButtonEvent(button, down: true);

    /// <summary>Whether the button went up in this frame.</summary>
    public bool GetMouseButtonUp(int button) => HasButtonEvent(button, down: false);

    /// <summary>
    /// The frame's one pointer in order, into <paramref name="events"/> (cleared first): the reports of the first
    /// touch when touches are reported, else the primary mouse button's downs and ups, where the mouse was then.
    /// </summary>
    public void GetPointerEvents(List<PointerEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.Clear();
        if (_touchEvents.Count > 0)
        {
            var finger = _touchEvents[0].FingerId;
            foreach (var t in _touchEvents)
            {
                if (t.FingerId != finger) continue;
                var action = t.Phase switch
                {
                    TouchStage.Began => PointerAction.Down,
                    TouchStage.Ended => PointerAction.Up,
                    TouchStage.Canceled => PointerAction.Cancel,
                    _ => PointerAction.Move,
                };
                events.Add(new PointerEvent(action, t.Position));
            }
            return;
        }
        foreach (var e in _buttonEvents)
            if (e.Button == 0) events.Add(new PointerEvent(e.Down ? PointerAction.Down : PointerAction.Up, e.Position));
    }

    public void SetKey(Key key, bool down)
    {
        if (down) _reported.Add(key);
        else _reported.Remove(key);
    }

    public void SetMouse(Vector2 position) => _mouseReported = position;

    /// <summary>Reports the button's state; a change is kept as an event of the next frame, at the mouse position reported last.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if (_buttonsReported[button] == down) return;
        _buttonsReported[button] = down;
        _buttonEventsReported.Add(new MouseButtonEvent(button, down, _mouseReported));
    }

    /// <summary>Adds wheel notches for the next frame; reports between two frames add up.</summary>
    public void AddMouseWheel(float notches) => _wheelReported += notches;

    /// <summary>Adds typed characters for the next frame; reports between two frames add up.</summary>
    public void AddTypedText(string text) => _textReported.Append(text);

    /// <summary>
    /// Replaces the touches of the next frame (the sample stands until replaced; the events are read once): one report a finger, or several
    /// for a finger in the order they happened (a tap within one frame is its Began, then its Ended).
    /// </summary>
    public void SetTouches(IEnumerable<TouchPoint> touches)
    {
        _touchesReported.Clear();
        _touchesReported.AddRange(touches);
        _touchesNew = true;
    }

    internal void BeginFrame()
    {
        _heldLastFrame.Clear();
        _heldLastFrame.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(_reported);
        Array.Copy(_buttonsReported, _buttons, _buttons.Length);
        _buttonEvents.Clear();
        _buttonEvents.AddRange(_buttonEventsReported);
        _buttonEventsReported.Clear();
        MousePosition = _mouseReported;
        MouseWheel = _wheelReported;
        _wheelReported = 0;
        TypedText = _textReported.Length == 0 ? "" : _textReported.ToString();
        _textReported.Clear();
        _touchEvents.Clear();
        if (_touchesNew) _touchEvents.AddRange(_touchesReported);
        _touchesNew = false;
        _touches.Clear();
        foreach (var t in _touchesReported)
        {
            var i = IndexOfFinger(t.FingerId);
            if (i < 0) _touches.Add(t);
            else _touches[i] = t;
        }
    }

    private int IndexOfFinger(int finger)
    {
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == finger) return i;
        return -1;
    }

    private bool HasButtonEvent(int button, bool down)
    {
        foreach (var e in _buttonEvents)
            if (e.Button == button && e.Down == down) return true;
        return false;
    }
}
