using System.Numerics;

namespace Tamber.Platform.Input;

/// <summary>
/// Keys, mouse and touches as the game sees them in the current frame. Backends (or tests) report raw
/// state with the <c>Set…</c> methods at any time; <see cref="BeginFrame"/> turns it into this frame's view.
/// Positions are in screen pixels with the origin at the bottom left, y upwards.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _heldLastFrame = [];
    private readonly HashSet<Key> _reported = [];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsLastFrame = new bool[3];
    private readonly bool[] _buttonsReported = new bool[3];
    private readonly List<TouchPoint> _touches = [];
    private readonly List<TouchPoint> _touchesReported = [];
    private Vector2 _mouseReported;
    private float _wheelReported;
    private readonly System.Text.StringBuilder _textReported = new();

    public Vector2 MousePosition { get; private set; }

    /// <summary>Notches the mouse wheel turned in this frame: positive away from the user (scrolling up), negative towards.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>The characters typed in this frame, in order (a character outside the BMP as its surrogate pair).</summary>
    public string TypedText { get; private set; } = "";

    public IReadOnlyList<TouchPoint> Touches => _touches;

    public int TouchCount => _touches.Count;

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _held.Contains(key) && !_heldLastFrame.Contains(key);

    public bool GetKeyUp(Key key) => !_held.Contains(key) && _heldLastFrame.Contains(key);

    public bool GetMouseButton(int button) => _buttons[button];

    public bool GetMouseButtonDown(int button) => _buttons[button] && !_buttonsLastFrame[button];

    public bool GetMouseButtonUp(int button) => !_buttons[button] && _buttonsLastFrame[button];

    public void SetKey(Key key, bool down)
    {
        if (down) _reported.Add(key);
        else _reported.Remove(key);
    }

    public void SetMouse(Vector2 position) => _mouseReported = position;

    public void SetMouseButton(int button, bool down) => _buttonsReported[button] = down;

    /// <summary>Adds wheel notches for the next frame; reports between two frames add up.</summary>
    public void AddMouseWheel(float notches) => _wheelReported += notches;

    /// <summary>Adds typed characters for the next frame; reports between two frames add up.</summary>
    public void AddTypedText(string text) => _textReported.Append(text);

    /// <summary>Replaces the touches of the next frame.</summary>
    public void SetTouches(IEnumerable<TouchPoint> touches)
    {
        _touchesReported.Clear();
        _touchesReported.AddRange(touches);
    }

    internal void BeginFrame()
    {
        _heldLastFrame.Clear();
        _heldLastFrame.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(_reported);
        Array.Copy(_buttons, _buttonsLastFrame, _buttons.Length);
        Array.Copy(_buttonsReported, _buttons, _buttons.Length);
        MousePosition = _mouseReported;
        MouseWheel = _wheelReported;
        _wheelReported = 0;
        TypedText = _textReported.Length == 0 ? "" : _textReported.ToString();
        _textReported.Clear();
        _touches.Clear();
        _touches.AddRange(_touchesReported);
    }
}
