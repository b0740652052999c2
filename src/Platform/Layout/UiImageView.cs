using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Layout;

/// <summary>
/// A UI image: its sprite stretched over the object's <see cref="RectBox"/> (times the object's scale),
/// tinted by <see cref="Color"/>; without a sprite the box is filled with the colour. Without a box the
/// sprite keeps its pixel size at the window's centre.
/// </summary>
public sealed class UiImageView : Component, IDrawable
{
    /// <summary>None means empty.</summary>
    public SpriteFrame? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public void Draw(IRenderer renderer)
    {
        var box = Owner.GetComponent<RectBox>();
        var sprite = Sprite is { IsDestroyed: false } s ? s : null;
        if (box == null && sprite == null) return;
        var destination = RectBox.Place(Owner, box?.Width ?? sprite!.Rect.Width, box?.Height ?? sprite!.Rect.Height);
        if (sprite == null) renderer.FillRect(destination, Color);
        else if (sprite.Texture is { IsDestroyed: false } texture) renderer.DrawTexture(texture, sprite.Rect, destination, Color);
    }
}
