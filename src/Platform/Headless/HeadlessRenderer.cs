using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Headless;

/// <summary>
/// Draws nothing; counts what would have been drawn so tests and benchmarks can observe a frame. Render
/// textures keep their sizes only: asking for their pixels is an error.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    /// <summary>Width of one character as a fraction of the text size, for measuring without a font.</summary>
    public const float CharacterWidth = 0.5f;

    public int Frames { get; private set; }

    /// <summary>Draw calls of the last finished frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Texts drawn in the last finished frame, in drawing order.</summary>
    public IReadOnlyList<string> Texts => _lastTexts;

    /// <summary>Where <paramref name="text"/> was first drawn in the last finished frame (its top left, transformed), or null.</summary>
    public Vector2? PositionOf(string text)
    {
        var i = _lastTexts.IndexOf(text);
        return i < 0 ? null : _lastPositions[i];
    }

    /// <summary>Textures and filled rectangles of the last finished frame, in drawing order.</summary>
    public IReadOnlyList<DrawnQuad> Quads => _lastQuads;

    private int _calls;
    private TransformStack _transforms = new();
    private ColorMatrix? _filter;
    private readonly Stack<float> _blurs = new();
    private readonly Stack<(RenderTexture Target, TransformStack Transforms, float[] Blurs)> _targets = new();
    private List<string> _texts = [];
    private List<string> _lastTexts = [];
    private List<Vector2> _positions = [];
    private List<Vector2> _lastPositions = [];
    private List<DrawnQuad> _quads = [];
    private List<DrawnQuad> _lastQuads = [];

    public void BeginFrame(Color clear)
    {
        _calls = 0;
        _transforms.Clear();
        _filter = null;
        _blurs.Clear();
        _targets.Clear();
        _texts.Clear();
        _positions.Clear();
        _quads.Clear();
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint)
    {
        if (IsClipped(destination)) return;
        _calls++;
        _quads.Add(Quad(texture, source, destination, tint));
    }

    private DrawnQuad Quad(Texture? texture, RectF source, RectF destination, Color color) => new(texture, source, destination, color)
    {
        Filter = _filter,
        Blur = _blurs.Count > 0 ? _blurs.Peek() : 0,
        Target = _targets.Count > 0 ? _targets.Peek().Target : null,
        Transform = _transforms.Current,
    };

    public void PushTransform(in Matrix3x2 transform) => _transforms.Push(transform);

    public void PopTransform() => _transforms.Pop();

    public void SetColorMatrix(ColorMatrix? matrix) => _filter = matrix;

    public void BeginBlurLayer(float radius) => _blurs.Push(radius);

    public void EndBlurLayer()
    {
        if (!_blurs.TryPop(out _)) throw new InvalidOperationException("EndBlurLayer was called without BeginBlurLayer.");
    }

    public void BeginTarget(RenderTexture target)
    {
        if (target.IsDestroyed) throw new ObjectDisposedException(target.ToString(), $"{target} was destroyed and cannot be drawn into.");
        _targets.Push((target, _transforms, [.. _blurs]));
        _transforms = new TransformStack();
        _blurs.Clear();
    }

    public void EndTarget()
    {
        if (!_targets.TryPop(out var previous)) throw new InvalidOperationException("EndTarget was called without BeginTarget.");
        _transforms = previous.Transforms;
        foreach (var b in previous.Blurs.Reverse()) _blurs.Push(b);
    }

    public void DrawRenderTexture(RenderTexture texture, RectF source, RectF destination, Color tint)
    {
        if (texture.IsDestroyed) throw new ObjectDisposedException(texture.ToString(), $"{texture} was destroyed and cannot be drawn.");
        if (IsClipped(destination)) return;
        _calls++;
        _quads.Add(Quad(null, source, destination, tint) with { Shown = texture });
    }

    public Texture ReadPixels(RenderTexture texture) =>
        throw new NotSupportedException($"{texture} ({texture.Width}x{texture.Height}) has no pixels: the headless backend draws none.");

    public void FillRect(RectF rect, Color color)
    {
        if (IsClipped(rect)) return;
        _calls++;
        _quads.Add(Quad(null, default, rect, color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        var extent = MeasureText(text, size);
        if (IsClipped(new RectF(position.X, position.Y, extent.X, extent.Y))) return;
        _calls++;
        _texts.Add(text);
        _positions.Add(Vector2.Transform(position, _transforms.Current));
    }

    public Vector2 MeasureText(string text, float size) => new(text.Length * size * CharacterWidth, size);

    /// <summary>What lies wholly outside the clip is not recorded, as a window would show none of it.</summary>
    public void SetClip(RectF? clip) => _transforms.SetClip(clip);

    /// <summary>Recorded as a quad of its box that names the model and its pose.</summary>
    public void DrawModel(ModelData model, ModelPose pose, RectF destination)
    {
        if (model.IsDestroyed) throw new ObjectDisposedException(model.ToString(), $"{model} was destroyed and cannot be drawn.");
        if (IsClipped(destination)) return;
        _calls++;
        _quads.Add(Quad(null, default, destination, Color.White) with { Model = model, Pose = pose });
    }

    private bool IsClipped(RectF rect)
    {
        if (_transforms.Bounds is not { } c) return false;
        var r = TransformStack.BoundsOf(rect, _transforms.Current);
        return r.X >= c.Right || r.Right <= c.X || r.Y >= c.Bottom || r.Bottom <= c.Y;
    }

    public void EndFrame()
    {
        Frames++;
        DrawCalls = _calls;
        (_lastTexts, _texts) = (_texts, _lastTexts);
        (_lastPositions, _positions) = (_positions, _lastPositions);
        (_lastQuads, _quads) = (_quads, _lastQuads);
    }
}
