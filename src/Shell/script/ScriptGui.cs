using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Shell.Script;

/// <summary>
/// The immediate-mode GUI calls of the scripts. Scripts run outside the GUI moment, so their calls are
/// queued and drawn in the next GUI moment; calls of an earlier frame that were never drawn give way to
/// the new frame's. A button answers whether it was clicked when it was last drawn, matched by its text
/// and its place among the buttons of that text. Rows and areas must be closed in the frame that opens them.
/// </summary>
internal sealed class ScriptGui : Component
{
    public const string ObjectName = "_ScriptGui_";

    private enum Op { Label, Button, Box, Space, BeginRow, EndRow, BeginArea, EndArea }

    private readonly record struct Command(Op Op, string? Text, RectF Rect, Color Color, TextStyle? Style, int Occurrence);

    private readonly List<Command> _queue = [];
    private readonly List<Op> _open = [];
    private readonly Dictionary<string, int> _buttonsThisFrame = new(StringComparer.Ordinal);
    private Dictionary<(string, int), bool> _clicked = [];
    private int _queuedFrame = -1;

    public static ScriptGui Singleton => Platform.Core.World.Current.ComponentSingleton<ScriptGui>(ObjectName);

    public void Label(string text, TextStyle style) => Queue(new Command(Op.Label, text, default, default, style, 0));

    public bool Button(string text, float minWidth, float minHeight)
    {
        Queue(null);
        var occurrence = _buttonsThisFrame.GetValueOrDefault(text);
        _buttonsThisFrame[text] = occurrence + 1;
        _queue.Add(new Command(Op.Button, text, new RectF(0, 0, minWidth, minHeight), default, null, occurrence));
        return _clicked.GetValueOrDefault((text, occurrence));
    }

    public void Box(float width, float height, Color color, string? text) => Queue(new Command(Op.Box, text, new RectF(0, 0, width, height), color, null, 0));

    public void Space(float pixels) => Queue(new Command(Op.Space, null, new RectF(0, 0, pixels, 0), default, null, 0));

    public void BeginRow() => Open(Op.BeginRow, default);

    public void EndRow() => Close(Op.BeginRow, Op.EndRow, "endRow", "beginRow");

    public void BeginArea(RectF rect) => Open(Op.BeginArea, rect);

    public void EndArea() => Close(Op.BeginArea, Op.EndArea, "endArea", "beginArea");

    protected override void OnGui()
    {
        var gui = World.Gui;
        var clicked = new Dictionary<(string, int), bool>();
        if (_open.Count > 0)
        {
            World.Log.Error($"Script GUI: {string.Join(", ", _open.Select(o => o == Op.BeginRow ? "beginRow" : "beginArea"))} not closed this frame; closed at the frame's end.");
            for (var i = _open.Count - 1; i >= 0; i--) _queue.Add(new Command(_open[i] == Op.BeginRow ? Op.EndRow : Op.EndArea, null, default, default, null, 0));
        }
        foreach (var c in _queue)
        {
            switch (c.Op)
            {
                case Op.Label: gui.Label(c.Text!, c.Style!); break;
                case Op.Button: clicked[(c.Text!, c.Occurrence)] = gui.Button(c.Text!, c.Rect.Width, c.Rect.Height); break;
                case Op.Box: gui.Box(c.Rect.Width, c.Rect.Height, c.Color, c.Text); break;
                case Op.Space: gui.Space(c.Rect.Width); break;
                case Op.BeginRow: gui.BeginRow(); break;
                case Op.EndRow: gui.EndRow(); break;
                case Op.BeginArea: gui.BeginArea(c.Rect); break;
                case Op.EndArea: gui.EndArea(); break;
            }
        }
        _clicked = clicked;
        Clear();
    }

    /// <summary>Adds a command (none: only starts the frame's queue), first dropping what an earlier frame queued and never drew.</summary>
    private void Queue(Command? command)
    {
        var frame = World.Time.FrameCount;
        if (frame != _queuedFrame)
        {
            Clear();
            _queuedFrame = frame;
        }
        if (command is { } c) _queue.Add(c);
    }

    private void Clear()
    {
        _queue.Clear();
        _open.Clear();
        _buttonsThisFrame.Clear();
    }

    private void Open(Op op, RectF rect)
    {
        Queue(new Command(op, null, rect, default, null, 0));
        _open.Add(op);
    }

    private void Close(Op opener, Op op, string name, string openerName)
    {
        Queue(null);
        if (_open.Count == 0 || _open[^1] != opener) throw new InvalidOperationException($"{name}() without an open {openerName}()");
        _open.RemoveAt(_open.Count - 1);
        _queue.Add(new Command(op, null, default, default, null, 0));
    }
}
