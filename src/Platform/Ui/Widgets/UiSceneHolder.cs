using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// A UI object that shows a scene object inside the UI: while held, the object's drawables (and its
/// children's) are drawn by this object instead of the scene, shifted so that the design space's centre (the
/// scene's origin) falls on the centre of this object's box, and clipped to the box. The object keeps running its components.
/// </summary>
public sealed class UiSceneHolder(UiToolkit toolkit) : UiObject(toolkit), ISceneObjectHolder
{
    private SceneObject? _target;
    private bool _drawing;

    /// <summary>The held scene object, or null; a destroyed one counts as none. An object held elsewhere moves here.</summary>
    public SceneObject? Target
    {
        get => _target is { IsDestroyed: false } t ? t : null;
        set
        {
            if (value == _target) return;
            if (value is { IsDestroyed: true }) throw new ObjectDisposedException(value.Name, $"Scene object '{value.Name}' has been destroyed");
            Release();
            if (value == null) return;
            value.HeldBy?.LetGo(value);
            value.HeldBy = this;
            _target = value;
        }
    }

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsShown || _drawing || Target is not { } target) return;
        var box = ScreenRect(parentOrigin, context.Scale);
        var world = World.Current;
        var shift = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2) - world.DesignFit.Center;
        // What the object draws stays inside the box, as any UI object's drawing does.
        var clip = context.Clip is { } outer ? outer.Intersect(box) : box;
        context.Renderer.SetClip(clip);
        context.Renderer.PushTransform(Matrix3x2.CreateTranslation(shift));
        _drawing = true;
        try
        {
            world.DrawTree(target, new FadedRenderer(context.Renderer, alpha * Alpha));
        }
        finally
        {
            _drawing = false;
            context.Renderer.PopTransform();
            context.Renderer.SetClip(context.Clip);
        }
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        Release();
        base.Dispose();
    }

    void ISceneObjectHolder.LetGo(SceneObject held)
    {
        if (_target == held) _target = null;
    }

    private void Release()
    {
        if (_target != null && _target.HeldBy == this) _target.HeldBy = null;
        _target = null;
    }

    /// <summary>Fades what the scene draws; the frame itself stays the World's.</summary>
    private sealed class FadedRenderer(IRenderer inner, float alpha) : IRenderer
    {
        public void BeginFrame(Color clear) { }

        public void EndFrame() { }

        public void DrawTexture(Assets.Texture texture, RectF source, RectF destination, Color tint) => inner.DrawTexture(texture, source, destination, Fade(tint));

        public void DrawModel(Assets.ModelData model, ModelPose pose, RectF destination) => inner.DrawModel(model, pose, destination);

        public void FillRect(RectF rect, Color color) => inner.FillRect(rect, Fade(color));

        public void DrawText(string text, Vector2 position, float size, Color color) => inner.DrawText(text, position, size, Fade(color));

        public void DrawText(string text, string? fontName, Vector2 position, float size, Color color) => inner.DrawText(text, fontName, position, size, Fade(color));

        public Vector2 MeasureText(string text, float size) => inner.MeasureText(text, size);

        public Vector2 MeasureText(string text, string? fontName, float size) => inner.MeasureText(text, fontName, size);

        public void AddFont(string name, byte[] trueType) => inner.AddFont(name, trueType);

        public void SetClip(RectF? clip) => inner.SetClip(clip);

        public void PushTransform(in Matrix3x2 transform) => inner.PushTransform(transform);

        public void PopTransform() => inner.PopTransform();

        public void SetColorMatrix(ColorMatrix? matrix) => inner.SetColorMatrix(matrix);

        public void BeginBlurLayer(float radius) => inner.BeginBlurLayer(radius);

        public void EndBlurLayer() => inner.EndBlurLayer();

        public void BeginTarget(Assets.RenderTexture target) => inner.BeginTarget(target);

        public void EndTarget() => inner.EndTarget();

        public void DrawRenderTexture(Assets.RenderTexture texture, RectF source, RectF destination, Color tint) =>
            inner.DrawRenderTexture(texture, source, destination, Fade(tint));

        public Assets.Texture ReadPixels(Assets.RenderTexture texture) => inner.ReadPixels(texture);

        public void RequestRedraw() => inner.RequestRedraw();

        private Color Fade(Color c) => c with { A = c.A * alpha };
    }
}
