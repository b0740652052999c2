using Tamber.Platform.Assets;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Layout;

/// <summary>Shows a whole texture at its pixel size times the object's scale, centred on the object's <see cref="RectBox"/>.</summary>
public sealed class TextureView : Component, IDrawable
{
    public Texture? Texture { get; set; }

    public Color Tint { get; set; } = Color.White;

    public void Draw(IRenderer renderer)
    {
        if (Texture is not { IsDestroyed: false } texture) return;
        var box = Owner.GetComponent<RectBox>();
        var center = box?.CenterOnScreen() ?? new System.Numerics.Vector2(World.ScreenWidth / 2f, World.ScreenHeight / 2f);
        var scale = Owner.LocalScale;
        var w = texture.Width * scale.X;
        var h = texture.Height * scale.Y;
        renderer.DrawTexture(texture, new RectF(0, 0, texture.Width, texture.Height), new RectF(center.X - w / 2, center.Y - h / 2, w, h), Tint);
    }
}
