/*
 * Fills the object's screen box with one colour, multiplying its alpha by the inherited and own
 * alpha, and skips hidden or fully transparent rectangles.
 */
using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>A filled rectangle.</summary>
public sealed class UiGraph(UiToolkit toolkit) : UiObject(toolkit)
{
    public Color Color { get; set; } = Color.White;

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsShown || Color.A <= 0) return;
        context.Renderer.FillRect(ScreenRect(parentOrigin, context.Scale), Color with { A = Color.A * alpha * Alpha });
    }
}
