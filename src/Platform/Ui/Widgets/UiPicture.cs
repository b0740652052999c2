using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Ui.Packages;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// Shows an atlas sprite stretched over the object's box, tinted; with a <see cref="Grid"/> only the grid's
/// middle stretches. A <see cref="Texture"/> is shown instead of the sprite when set.
/// </summary>
public sealed class UiPicture(UiToolkit toolkit) : UiObject(toolkit)
{
    public UiSprite? Sprite { get; set; }

    /// <summary>The stretchable middle of the sprite, in its pixels; the borders around it keep their size. Null: the whole sprite stretches.</summary>
    public RectF? Grid { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>A render texture shown whole over the box in place of the sprite; nothing once it is destroyed.</summary>
    public Assets.RenderTexture? Texture { get; set; }

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsShown) return;
        var box = ScreenRect(parentOrigin, context.Scale);
        if (Texture is { IsDestroyed: false } texture)
        {
            context.Renderer.DrawRenderTexture(texture, new RectF(0, 0, texture.Width, texture.Height), box, Color with { A = Color.A * alpha * Alpha });
            return;
        }
        if (Sprite == null) return;
        if (Grid is { } grid) UiSpriteDrawing.DrawGrid(context.Renderer, Sprite, grid, box, context.Scale, Color, alpha * Alpha);
        else UiSpriteDrawing.Draw(context.Renderer, Sprite, box, Color, alpha * Alpha);
    }
}
