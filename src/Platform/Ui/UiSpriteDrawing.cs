using Tamber.Platform.Rendering;

namespace Tamber.Platform.Ui;

internal static class UiSpriteDrawing
{
    /// <summary>Draws the sprite into <paramref name="destination"/>; nothing while its atlas texture is not available.</summary>
    public static void Draw(IRenderer renderer, UiSprite sprite, RectF destination, Color color, float alpha)
    {
        if (sprite.Atlas.Pack.GetAtlasTexture(sprite.Atlas) is not { } texture) return;
        renderer.DrawTexture(texture, new RectF(sprite.X, sprite.Y, sprite.Width, sprite.Height), destination, color with { A = color.A * alpha });
    }
}
