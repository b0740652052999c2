using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Rendering;

/// <summary>
/// Draws a line of text in the scene's plane, its <see cref="Pivot"/> (a fraction of the text's extent from its
/// top left; the centre by default) on its object's position, turned and scaled with the object.
/// </summary>
public sealed class TextView : Component, IDrawable
{
    public string Text { get; set; } = "";

    /// <summary>Line height in design units.</summary>
    public float Size { get; set; } = 24;

    public Color Color { get; set; } = Color.White;

    /// <summary>A font added to the renderer under this name; null or unknown uses the default font.</summary>
    public string? FontName { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public int SortLayer { get; set; }

    public int SortOrder { get; set; }

    bool IDrawable.UsesCamera => true;

    public void Draw(IRenderer renderer)
    {
        if (Text.Length == 0 || Size <= 0) return;
        var toWindow = ScenePlane.ToWindow(Owner);
        // Text is laid out at its own size; the plane's scale goes into the transform.
        var extent = renderer.MeasureText(Text, FontName, Size);
        var rect = ScenePlane.Place(renderer, toWindow, extent, Pivot, false, false, stretched: false, out var pushed);
        try
        {
            if (pushed) renderer.DrawText(Text, FontName, new Vector2(rect.X, rect.Y), Size, Color);
            else renderer.DrawText(Text, FontName, new Vector2(rect.X, rect.Y), Size * rect.Height / extent.Y, Color);
        }
        finally
        {
            if (pushed) renderer.PopTransform();
        }
    }
}
