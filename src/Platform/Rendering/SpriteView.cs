using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Rendering;

/// <summary>
/// Draws a sprite in the scene's plane at its object's place (design units, origin at the design space's centre,
/// y upwards), turned and scaled with the object and its ancestors; the sprite's pivot sits on the object's position.
/// </summary>
public sealed class SpriteView : Component, IDrawable
{
    /// <summary>None means empty: nothing is drawn.</summary>
    public SpriteFrame? Sprite { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right about its pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom about its pivot.</summary>
    public bool FlipY { get; set; }

    public int SortLayer { get; set; }

    public int SortOrder { get; set; }

    bool IDrawable.UsesCamera => true;

    public void Draw(IRenderer renderer)
    {
        if (Sprite is not { IsDestroyed: false, Texture: { IsDestroyed: false } texture } sprite) return;
        var toWindow = ScenePlane.ToWindow(Owner);
        var rect = ScenePlane.Place(renderer, toWindow, new(sprite.Rect.Width, sprite.Rect.Height), sprite.Pivot, FlipX, FlipY, stretched: true, out var pushed);
        try
        {
            renderer.DrawTexture(texture, sprite.Rect, rect, Tint);
        }
        finally
        {
            if (pushed) renderer.PopTransform();
        }
    }
}
