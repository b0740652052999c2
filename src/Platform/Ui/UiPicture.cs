using System.Numerics;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Ui;

/// <summary>Shows an atlas sprite stretched over the object's box, tinted.</summary>
public sealed class UiPicture(UiToolkit toolkit) : UiObject(toolkit)
{
    public UiSprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsShown || Sprite == null) return;
        UiSpriteDrawing.Draw(context.Renderer, Sprite, ScreenRect(parentOrigin, context.Scale), Color, alpha * Alpha);
    }
}
