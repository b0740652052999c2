using System.Numerics;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Ui;

/// <summary>Shows an atlas sprite stretched over the object's box, tinted; with a <see cref="Grid"/> only the grid's middle stretches.</summary>
public sealed class UiPicture(UiToolkit toolkit) : UiObject(toolkit)
{
    public UiSprite? Sprite { get; set; }

    /// <summary>The stretchable middle of the sprite, in its pixels; the borders around it keep their size. Null: the whole sprite stretches.</summary>
    public RectF? Grid { get; set; }

    public Color Color { get; set; } = Color.White;

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsShown || Sprite == null) return;
        var box = ScreenRect(parentOrigin, context.Scale);
        if (Grid is { } grid) UiSpriteDrawing.DrawGrid(context.Renderer, Sprite, grid, box, context.Scale, Color, alpha * Alpha);
        else UiSpriteDrawing.Draw(context.Renderer, Sprite, box, Color, alpha * Alpha);
    }
}
