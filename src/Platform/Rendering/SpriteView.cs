using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Rendering;

/// <summary>
/// Draws a sprite at its object's position (in design units, origin at the design space's centre, y upwards)
/// and scale, both taken through the object's ancestors; the sprite's pivot sits on that position.
/// </summary>
public sealed class SpriteView : Component, IDrawable
{
    /// <summary>None means empty: nothing is drawn.</summary>
    public SpriteFrame? Sprite { get; set; }

    public Color Tint { get; set; } = Color.White;

    public void Draw(IRenderer renderer)
    {
        if (Sprite is not { IsDestroyed: false, Texture: { IsDestroyed: false } texture } sprite) return;
        var (position, scale) = ScenePlacement.Of(Owner);
        var fit = World.DesignFit;
        var w = sprite.Rect.Width * MathF.Abs(scale.X) * fit.Scale;
        var h = sprite.Rect.Height * MathF.Abs(scale.Y) * fit.Scale;
        var x = fit.Center.X + position.X * fit.Scale - sprite.Pivot.X * w;
        var y = fit.Center.Y - position.Y * fit.Scale - sprite.Pivot.Y * h;
        renderer.DrawTexture(texture, sprite.Rect, new RectF(x, y, w, h), Tint);
    }
}
