using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Headless;

/// <summary>Draws nothing; counts what would have been drawn so tests and benchmarks can observe a frame.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    /// <summary>Width of one character as a fraction of the text size, for measuring without a font.</summary>
    public const float CharacterWidth = 0.5f;

    public int Frames { get; private set; }

    /// <summary>Draw calls of the last finished frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Texts drawn in the last finished frame, in drawing order.</summary>
    public IReadOnlyList<string> Texts => _lastTexts;

    /// <summary>Textures and filled rectangles of the last finished frame, in drawing order.</summary>
    public IReadOnlyList<DrawnQuad> Quads => _lastQuads;

    private int _calls;
    private List<string> _texts = [];
    private List<string> _lastTexts = [];
    private List<DrawnQuad> _quads = [];
    private List<DrawnQuad> _lastQuads = [];

    public void BeginFrame(Color clear)
    {
        _calls = 0;
        _texts.Clear();
        _quads.Clear();
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint)
    {
        _calls++;
        _quads.Add(new DrawnQuad(texture, source, destination, tint));
    }

    public void FillRect(RectF rect, Color color)
    {
        _calls++;
        _quads.Add(new DrawnQuad(null, default, rect, color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        _calls++;
        _texts.Add(text);
    }

    public Vector2 MeasureText(string text, float size) => new(text.Length * size * CharacterWidth, size);

    public void EndFrame()
    {
        Frames++;
        DrawCalls = _calls;
        (_lastTexts, _texts) = (_texts, _lastTexts);
        (_lastQuads, _quads) = (_quads, _lastQuads);
    }
}
