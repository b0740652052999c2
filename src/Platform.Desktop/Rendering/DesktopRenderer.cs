using System.Numerics;
using Raylib_cs;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop.Text;
using Tamber.Platform.Rendering;
using Color = Tamber.Platform.Core.Color;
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
    private const int GlOne = 1, GlZero = 0, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>While frames repeat, the kept frame goes to the window once in this many.</summary>
    internal const int IdlePresentInterval = 15;

    private readonly GpuTextures _textures = new();
    private readonly GpuTargets _targets = new();
    private readonly FilterShaders _shaders = new();
    private readonly GpuModels _models = new();
    private readonly Stack<Level> _levels = new();
    private int _openLayers;
    private int _openTargets;
    private readonly ITextPainter _text;
    private readonly Dictionary<string, ITextPainter> _fonts = [];
    private readonly FrameRecording _frame = new();
    private readonly QuadClipper _clipper = new();
    private Level? _frameLevel;
    private int _openTransforms;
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

    internal GpuTargets Targets => _targets;

    internal GpuModels Models => _models;

    /// <summary>One target being drawn into while the frame is drawn: the frame's, a blur layer's or a render texture's.</summary>
    private sealed record Level(RenderTexture2D Target, float Blur, bool IsLayer, bool IsScratch = false)
    {
        public TransformStack Transforms { get; } = new();

        public bool Scissored { get; set; }
    }

    /// <summary>Where the GPU objects of destroyed textures are freed: on the main thread, at its next frame.</summary>
    public void Attach(MainThreadQueue mainThread)
    {
        _textures.Attach(mainThread);
        _targets.Attach(mainThread);
        _models.Attach(mainThread);
    }

    public void BeginFrame(Color clear)
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        _openLayers = _openTargets = _openTransforms = 0;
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

    public void PushTransform(in Matrix3x2 transform)
    {
        EnsureInFrame();
        _openTransforms++;
        _frame.Add(DrawCommand.ForTransform(transform));
    }

    public void PopTransform()
    {
        EnsureInFrame();
        if (_openTransforms == 0) throw new InvalidOperationException("PopTransform was called without PushTransform.");
        _openTransforms--;
        _frame.Add(DrawCommand.Plain(DrawCommand.Kinds.PopTransform));
    }

    public void RequestRedraw() => _frame.Forget();

    public void SetColorMatrix(ColorMatrix? matrix)
    {
        EnsureInFrame();
        _frame.Add(DrawCommand.ForColorFilter(matrix));
    }

    public void BeginBlurLayer(float radius)
    {
        EnsureInFrame();
        _openLayers++;
        _frame.Add(DrawCommand.ForBlur(radius));
    }

    public void EndBlurLayer()
    {
        EnsureInFrame();
        if (_openLayers == 0) throw new InvalidOperationException("EndBlurLayer was called without BeginBlurLayer.");
        _openLayers--;
        _frame.Add(DrawCommand.Plain(DrawCommand.Kinds.EndBlur));
    }

    public void BeginTarget(RenderTexture target)
    {
        EnsureInFrame();
        if (target.IsDestroyed) throw new ObjectDisposedException(target.ToString(), $"{target} was destroyed and cannot be drawn into.");
        _openTargets++;
        _frame.Add(DrawCommand.ForTarget(target));
    }

    public void EndTarget()
    {
        EnsureInFrame();
        if (_openTargets == 0) throw new InvalidOperationException("EndTarget was called without BeginTarget.");
        _openTargets--;
        _frame.Add(DrawCommand.Plain(DrawCommand.Kinds.EndTarget));
    }

    public void DrawRenderTexture(RenderTexture texture, RectF source, RectF destination, Color tint)
    {
        EnsureInFrame();
        if (texture.IsDestroyed) throw new ObjectDisposedException(texture.ToString(), $"{texture} was destroyed and cannot be drawn.");
        _frame.Add(DrawCommand.ForRenderTexture(texture, source, destination, tint));
    }

    public void DrawModel(ModelData model, ModelPose pose, RectF destination)
    {
        EnsureInFrame();
        // Loaded now, so a model the glTF reader refuses fails this call, not the frame's drawing.
        _models.Load(model);
        _frame.Add(DrawCommand.ForModel(model, pose, destination));
    }

    /// <summary>The pixels last drawn into <paramref name="texture"/>, rows from the top, with straight alpha.</summary>
    public Texture ReadPixels(RenderTexture texture)
    {
        if (texture.IsDestroyed) throw new ObjectDisposedException(texture.ToString(), $"{texture} was destroyed; its pixels are gone.");
        if (_targets.Find(texture) is not { } gpu) throw new InvalidOperationException($"{texture} has not been drawn into yet; its pixels exist after the frame that draws it.");
        var pixels = ReadTarget(gpu);
        // Drawn colours are stored multiplied by their alpha.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is 0 or 255) continue;
            for (var k = 0; k < 3; k++) pixels[i + k] = (byte)Math.Min(255, (pixels[i + k] * 255 + a / 2) / a);
        }
        return new Texture(texture.Width, texture.Height, pixels) { Name = texture.Name };
    }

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
        _levels.Clear();
        // The frame's own level is kept while its target is, so a drawn frame makes no garbage for it.
        if (_frameLevel == null || _frameLevel.Target.Id != _target.Id) _frameLevel = new Level(_target, 0, false);
        _frameLevel.Transforms.Clear();
        _frameLevel.Scissored = false;
        _levels.Push(_frameLevel);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(ToRaylib(_frame.Clear));
        NormalBlend();
        ColorMatrix? matrix = null;
        foreach (var c in _frame.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommand.Kinds.Texture:
                    // Destroyed since it was drawn in this frame: left out, as a failed draw call is.
                    if (!c.Texture!.IsDestroyed) DrawTextureNow(c.Texture, c.Source, c.Destination, c.Color);
                    break;
                case DrawCommand.Kinds.Fill:
                    if (IsPlain(_levels.Peek())) Raylib.DrawRectangleRec(ToRaylib(c.Destination), ToRaylib(c.Color));
                    else DrawQuad(Raylib.GetShapesTexture(), Raylib.GetShapesTextureRectangle(), c.Destination, ToRaylib(c.Color));
                    break;
                case DrawCommand.Kinds.Text:
                    DrawText(Painter(c.FontName), c);
                    break;
                case DrawCommand.Kinds.Clip:
                    _levels.Peek().Transforms.SetClip(c.Destination);
                    ApplyClip(_levels.Peek());
                    break;
                case DrawCommand.Kinds.Unclip:
                    _levels.Peek().Transforms.SetClip(null);
                    ApplyClip(_levels.Peek());
                    break;
                case DrawCommand.Kinds.PushTransform:
                    _levels.Peek().Transforms.Push(c.Transform);
                    break;
                case DrawCommand.Kinds.PopTransform:
                    // A pop without its push in this target (the push was outside it) is left out.
                    if (_levels.Peek().Transforms.Depth == 0) break;
                    _levels.Peek().Transforms.Pop();
                    ApplyClip(_levels.Peek());
                    break;
                case DrawCommand.Kinds.ColorFilter:
                    matrix = c.Matrix;
                    ApplyColorMatrix(matrix);
                    break;
                case DrawCommand.Kinds.BeginBlur:
                    var size = TargetSize(_levels.Peek().Target);
                    var layer = new Level(_targets.Rent((int)size.X, (int)size.Y), c.Size, true, true);
                    // A layer covers its parent pixel for pixel: what is drawn into it keeps the transform in force.
                    layer.Transforms.Push(_levels.Peek().Transforms.Current);
                    Enter(layer, Color.Clear);
                    break;
                case DrawCommand.Kinds.EndBlur:
                    if (_levels.Peek().IsLayer) LeaveLayer(matrix);
                    break;
                case DrawCommand.Kinds.BeginTarget:
                    // Destroyed since it was drawn into in this frame: the drawing goes to a scratch target instead.
                    Enter(c.Target!.IsDestroyed
                        ? new Level(_targets.Rent(c.Target.Width, c.Target.Height), 0, false, true)
                        : new Level(_targets.Get(c.Target), 0, false), c.Target.ClearColor);
                    break;
                case DrawCommand.Kinds.EndTarget:
                    // Close what the target's drawing left open, then the target.
                    while (_levels.Count > 1 && _levels.Peek().IsLayer) LeaveLayer(matrix);
                    if (_levels.Count > 1) Leave();
                    break;
                case DrawCommand.Kinds.RenderTexture:
                    if (!c.Target!.IsDestroyed && _targets.Find(c.Target) is { } shown) DrawTarget(shown, c.Source, c.Destination, c.Color);
                    break;
                case DrawCommand.Kinds.Model:
                    if (!c.Model!.IsDestroyed) DrawModelNow(c.Model, c.Pose!, c.Destination);
                    break;
            }
        }
        while (_levels.Count > 1)
        {
            if (_levels.Peek().IsLayer) LeaveLayer(matrix);
            else Leave();
        }
        if (_levels.Peek().Scissored) Raylib.EndScissorMode();
        if (matrix != null) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Colours go into targets multiplied by their alpha (the alpha channel adds up as coverage), so layers
    /// and render textures can be blurred and drawn again without dark fringes.
    /// </summary>
    private static void NormalBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void ApplyColorMatrix(ColorMatrix? matrix)
    {
        // Ending the mode draws what was batched with the old values first.
        Raylib.EndShaderMode();
        if (matrix is { } m) Raylib.BeginShaderMode(_shaders.ColorMatrix(m));
    }

    /// <summary>
    /// Scissors the target to where its clips meet; a clip turned by its transform is scissored to its bounds here
    /// and cut to its shape quad by quad (<see cref="DrawQuad"/>).
    /// </summary>
    private static void ApplyClip(Level level)
    {
        if (level.Scissored) Raylib.EndScissorMode();
        level.Scissored = level.Transforms.Bounds is not null;
        if (level.Transforms.Bounds is not { } b) return;
        var x = (int)MathF.Floor(b.X);
        var y = (int)MathF.Floor(b.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(b.Right) - x), Math.Max(0, (int)MathF.Ceiling(b.Bottom) - y));
    }

    /// <summary>
    /// Draws the <paramref name="source"/> pixels of a texture (a negative width or height flips them) into
    /// <paramref name="destination"/> through the target's transforms and clips.
    /// </summary>
    private void DrawQuad(Texture2D texture, Rectangle source, RectF destination, RayColor tint)
    {
        var transforms = _levels.Peek().Transforms;
        if (IsPlain(_levels.Peek()))
        {
            Raylib.DrawTexturePro(texture, source, ToRaylib(destination), Vector2.Zero, 0, tint);
            return;
        }
        var turned = transforms.TurnedClips;
        var m = transforms.Current;
        var (u0, u1) = Span(source.X, source.Width, texture.Width);
        var (v0, v1) = Span(source.Y, source.Height, texture.Height);
        Span<Vector2> corners =
        [
            Vector2.Transform(new Vector2(destination.X, destination.Y), m),
            Vector2.Transform(new Vector2(destination.X, destination.Bottom), m),
            Vector2.Transform(new Vector2(destination.Right, destination.Bottom), m),
            Vector2.Transform(new Vector2(destination.Right, destination.Y), m),
        ];
        Span<Vector2> uvs = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
        if (turned.Count == 0)
        {
            Emit(texture.Id, (int)DrawMode.Quads, corners, uvs, tint);
            return;
        }
        _clipper.Start(corners, uvs);
        // By index: an enumerator through the interface would be garbage for every quad.
        for (var i = 0; i < turned.Count; i++) _clipper.Cut(turned[i].Matrix, turned[i].Rect);
        if (_clipper.Count == 0) return;
        // A convex polygon as a fan of triangles.
        Span<Vector2> p = stackalloc Vector2[3];
        Span<Vector2> t = stackalloc Vector2[3];
        for (var i = 1; i + 1 < _clipper.Count; i++)
        {
            p[0] = _clipper.Positions[0]; p[1] = _clipper.Positions[i]; p[2] = _clipper.Positions[i + 1];
            t[0] = _clipper.Uvs[0]; t[1] = _clipper.Uvs[i]; t[2] = _clipper.Uvs[i + 1];
            Emit(texture.Id, (int)DrawMode.Triangles, p, t, tint);
        }
    }

    /// <summary>No transform and no turned clip: drawn as before transforms existed.</summary>
    private static bool IsPlain(Level level) => level.Transforms.Current.IsIdentity && level.Transforms.TurnedClips.Count == 0;

    private static (float From, float To) Span(float start, float length, int size) =>
        length < 0 ? ((start - length) / size, start / size) : (start / size, (start + length) / size);

    private static void Emit(uint texture, int mode, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, RayColor tint)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        for (var i = 0; i < positions.Length; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(positions[i].X, positions[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Text of a TrueType font is quads and goes through <see cref="DrawQuad"/>; the built-in font is drawn
    /// through the batch's matrix and so is cut only to the bounds of a turned clip.
    /// </summary>
    private void DrawText(ITextPainter painter, in DrawCommand c)
    {
        var m = _levels.Peek().Transforms.Current;
        if (painter is not BuiltInTextPainter || m.IsIdentity)
        {
            painter.Draw(c.Text!, c.Position, c.Size, c.Color);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(new Matrix4x4(m));
        painter.Draw(c.Text!, c.Position, c.Size, c.Color);
        Rlgl.PopMatrix();
    }

    private static Vector2 TargetSize(RenderTexture2D target) => new(target.Texture.Width, target.Texture.Height);

    private void Enter(Level level, Color clear)
    {
        SwitchFrom(_levels.Peek());
        _levels.Push(level);
        Raylib.BeginTextureMode(level.Target);
        Raylib.ClearBackground(ToRaylib(clear));
    }

    private void Leave()
    {
        var level = _levels.Pop();
        SwitchFrom(level);
        if (level.IsScratch) _targets.Return(level.Target);
        ReturnTo(_levels.Peek());
    }

    private static void SwitchFrom(Level level)
    {
        if (level.Scissored) Raylib.EndScissorMode();
        level.Scissored = false;
        Raylib.EndTextureMode();
    }

    private static void ReturnTo(Level level)
    {
        Raylib.BeginTextureMode(level.Target);
        ApplyClip(level);
    }

    /// <summary>Blurs the innermost layer into its parent: across into a scratch target, then down into the parent.</summary>
    private void LeaveLayer(ColorMatrix? matrix)
    {
        var layer = _levels.Pop();
        SwitchFrom(layer);
        var size = TargetSize(layer.Target);
        var across = _targets.Rent((int)size.X, (int)size.Y);
        Raylib.BeginTextureMode(across);
        Raylib.ClearBackground(ToRaylib(Color.Clear));
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(_shaders.Blur(layer.Blur, Vector2.UnitX, size));
        DrawWhole(layer.Target);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        ReturnTo(_levels.Peek());
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.BeginShaderMode(_shaders.Blur(layer.Blur, Vector2.UnitY, size));
        DrawWhole(across);
        Raylib.EndShaderMode();
        NormalBlend();
        if (matrix is { } m) Raylib.BeginShaderMode(_shaders.ColorMatrix(m));
        _targets.Return(across);
        _targets.Return(layer.Target);
    }

    private static void DrawWhole(RenderTexture2D target)
    {
        var size = TargetSize(target);
        // Targets are stored bottom row first.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, size.X, -size.Y), new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0, RayColor.White);
    }

    /// <summary>Draws part of a render texture (rows from the top), its premultiplied colours blended as such.</summary>
    private void DrawTarget(RenderTexture2D target, RectF source, RectF destination, Color tint)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var flipped = new Rectangle(source.X, target.Texture.Height - source.Y - source.Height, source.Width, -source.Height);
        DrawQuad(target.Texture, flipped, destination, ToRaylib(tint.ToPremultiplied()));
        NormalBlend();
    }

    /// <summary>Draws the model into a scratch target of its box's size (with a depth buffer), then the target into the box.</summary>
    private void DrawModelNow(ModelData model, ModelPose pose, RectF destination)
    {
        var width = (int)MathF.Ceiling(destination.Width);
        var height = (int)MathF.Ceiling(destination.Height);
        if (width <= 0 || height <= 0) return;
        var scratch = _targets.Rent(width, height);
        SwitchFrom(_levels.Peek());
        Raylib.BeginTextureMode(scratch);
        Raylib.ClearBackground(ToRaylib(pose.Background.ToPremultiplied()));
        try
        {
            _models.Draw(model, pose);
        }
        finally
        {
            Raylib.EndTextureMode();
            ReturnTo(_levels.Peek());
        }
        DrawTarget(scratch, new RectF(0, 0, width, height), destination, Color.White);
        _targets.Return(scratch);
    }

    private void DrawTextureNow(Texture texture, RectF source, RectF destination, Color tint) =>
        DrawQuad(_textures.Get(texture), ToRaylib(source), destination, ToRaylib(tint));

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
        var pixels = ReadTarget(_target);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new Texture(_target.Texture.Width, _target.Texture.Height, pixels) { Name = "frame" };
    }

    /// <summary>A target's RGBA bytes, rows from the top.</summary>
    private static byte[] ReadTarget(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(&image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            return new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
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
        _targets.TrimScratch(width, height);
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
        _targets.Dispose();
        _shaders.Dispose();
        _models.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
