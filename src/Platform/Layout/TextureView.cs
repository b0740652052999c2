using Tamber.Platform.Assets;
using Tamber.Platform.Core;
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
        renderer.DrawTexture(texture, new RectF(0, 0, texture.Width, texture.Height), RectBox.Place(Owner, texture.Width, texture.Height), Tint);
    }
}
