using System.Numerics;
using Raylib_cs;
using Tamber.Platform.Assets;
using Tamber.Platform.Desktop.Text;
using Tamber.Platform.Rendering;
using Color = Tamber.Platform.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Tamber.Platform.Desktop.Rendering;

/// <summary>
/// Draws each frame into an off-screen target the size of the window, then copies it to the window. The
/// target keeps the last finished frame, so it can be read back or saved at any time between frames.
/// The calls of a frame are recorded and drawn at its end: a frame that repeats the last one is not drawn
/// again (under a software renderer drawing costs far more than the frame's own work), and the window
/// gets the kept frame again only at a low idle rate, to mend what other windows may have covered.
/// </summary>
internal sealed unsafe class DesktopRenderer : IRenderer, IDisposable
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    /// <summary>While frames repeat, the kept frame goes to the window once in this many.</summary>
    internal const int IdlePresentInterval = 15;

    private readonly GpuTextures _textures = new();
    private readonly ITextPainter _text;
    private readonly Dictionary<string, ITextPainter> _fonts = [];
    private readonly FrameRecording _frame = new();
    private RenderTexture2D _target;
    private bool _inFrame;
    private int _repeatedFrames;

    public DesktopRenderer(TrueTypeFont? font) =>
        _text = font == null ? new BuiltInTextPainter() : new AtlasTextPainter(font, DrawTextureNow);

    /// <summary>Frames finished so far, drawn or repeated.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames that were drawn, not repeated.</summary>
    public int DrawnFrameCount { get; private set; }

    internal GpuTextures Textures => _textures;

    public void BeginFrame(Color clear)
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        _textures.FreeReleased();
        _frame.Begin(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()), clear);
        _inFrame = true;
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint)
    {
        EnsureInFrame();
        if (texture.IsDestroyed) throw new ObjectDisposedException(texture.ToString(), $"{texture} was destroyed and cannot be drawn.");
        _frame.Add(DrawCommand.ForTexture(texture, source, destination, tint));
    }

    public void FillRect(RectF rect, Color color)
    {
        EnsureInFrame();
        _frame.Add(DrawCommand.ForFill(rect, color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color) => DrawText(text, null, position, size, color);

    public Vector2 MeasureText(string text, float size) => _text.Measure(text, size);

    /// <summary>Adds or replaces a named font; throws <see cref="InvalidDataException"/> naming it when the bytes are not a TrueType font.</summary>
    public void AddFont(string name, byte[] trueType)
    {
        var painter = new AtlasTextPainter(TrueTypeFont.FromBytes(trueType, name), DrawTextureNow);
        if (_fonts.Remove(name, out var previous)) previous.Dispose();
        _fonts[name] = painter;
        // Text in this font looks different now though its calls are the same.
        _frame.Forget();
    }

    public void DrawText(string text, string? fontName, Vector2 position, float size, Color color)
    {
        EnsureInFrame();
        _frame.Add(DrawCommand.ForText(text, fontName, position, size, color));
    }

    public Vector2 MeasureText(string text, string? fontName, float size) => Painter(fontName).Measure(text, size);

    private ITextPainter Painter(string? fontName) =>
        fontName != null && _fonts.TryGetValue(fontName, out var painter) ? painter : _text;

    public void SetClip(RectF? clip)
    {
        EnsureInFrame();
        _frame.Add(DrawCommand.ForClip(clip));
    }

    public void RequestRedraw() => _frame.Forget();

    public void EndFrame()
    {
        EnsureInFrame();
        _inFrame = false;
        if (!_frame.RepeatsLast())
        {
            Draw();
            _frame.MarkDrawn();
            DrawnFrameCount++;
            _repeatedFrames = 0;
            Present();
        }
        else if (++_repeatedFrames % IdlePresentInterval == 0)
        {
            Present();
        }
        // Input is polled every frame, drawn or not.
        Raylib.PollInputEvents();
        FrameCount++;
    }

    private void Draw()
    {
        FitTarget(_frame.Width, _frame.Height);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(ToRaylib(_frame.Clear));
        var clipped = false;
        foreach (var c in _frame.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommand.Kinds.Texture:
                    // Destroyed since it was drawn in this frame: left out, as a failed draw call is.
                    if (!c.Texture!.IsDestroyed) DrawTextureNow(c.Texture, c.Source, c.Destination, c.Color);
                    break;
                case DrawCommand.Kinds.Fill:
                    Raylib.DrawRectangleRec(ToRaylib(c.Destination), ToRaylib(c.Color));
                    break;
                case DrawCommand.Kinds.Text:
                    Painter(c.FontName).Draw(c.Text!, c.Position, c.Size, c.Color);
                    break;
                case DrawCommand.Kinds.Clip:
                    if (clipped) Raylib.EndScissorMode();
                    clipped = true;
                    var x = (int)MathF.Floor(c.Destination.X);
                    var y = (int)MathF.Floor(c.Destination.Y);
                    Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Destination.Right) - x), Math.Max(0, (int)MathF.Ceiling(c.Destination.Bottom) - y));
                    break;
                case DrawCommand.Kinds.Unclip:
                    if (clipped) Raylib.EndScissorMode();
                    clipped = false;
                    break;
            }
        }
        if (clipped) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    private void DrawTextureNow(Texture texture, RectF source, RectF destination, Color tint) =>
        Raylib.DrawTexturePro(_textures.Get(texture), ToRaylib(source), ToRaylib(destination), Vector2.Zero, 0, ToRaylib(tint));

    /// <summary>Copies the kept frame to the window.</summary>
    private void Present()
    {
        Raylib.BeginDrawing();
        // A plain copy: the target's alpha is a by-product of blending and must not show through.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        var size = new Vector2(_target.Texture.Width, _target.Texture.Height);
        // Render targets are stored bottom row first.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, size.X, -size.Y), new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0, RayColor.White);
        Raylib.EndBlendMode();
        // What EndDrawing does, minus its frame waits and its own F12 screenshot and GIF keys.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    /// <summary>The last finished frame as an opaque RGBA texture, rows from the top.</summary>
    public Texture ReadFrame()
    {
        if (FrameCount == 0) throw new InvalidOperationException("No frame has been drawn yet.");
        if (_inFrame) throw new InvalidOperationException("The frame cannot be read while it is being drawn.");
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(&image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return new Texture(image.Width, image.Height, pixels) { Name = "frame" };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void FitTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        if (_target.Id == 0) throw new InvalidOperationException($"No {width}x{height} render target could be created.");
    }

    private void EnsureInFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("Drawing happens between BeginFrame and EndFrame.");
    }

    internal static RayColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Rectangle ToRaylib(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        _text.Dispose();
        foreach (var painter in _fonts.Values) painter.Dispose();
        _fonts.Clear();
        _textures.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
