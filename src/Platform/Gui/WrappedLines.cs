using Tamber.Platform.Rendering;

namespace Tamber.Platform.Gui;

/// <summary>
/// Word-wrapped lines of the labels drawn lately. A label seen in the last frame keeps its lines, so an
/// unchanged list is wrapped once; entries not used for a whole frame are dropped.
/// </summary>
internal sealed class WrappedLines
{
    private Dictionary<(string Text, float Width, float Size), List<string>> _current = [];
    private Dictionary<(string Text, float Width, float Size), List<string>> _previous = [];

    public List<string> Get(IRenderer renderer, string text, float width, float size)
    {
        var key = (text, width, size);
        if (_current.TryGetValue(key, out var lines)) return lines;
        if (!_previous.Remove(key, out lines)) lines = Wrap(renderer, text, width, size);
        _current[key] = lines;
        return lines;
    }

    // Its own method, so the measuring closure is made only when a text is wrapped, not on every lookup.
    private static List<string> Wrap(IRenderer renderer, string text, float width, float size) =>
        TextWrap.Lines(text, width, part => renderer.MeasureText(part, size).X);

    public void EndFrame()
    {
        _previous.Clear();
        (_previous, _current) = (_current, _previous);
    }
}
