using System.Numerics;
using Raylib_cs;
using Tamber.Platform.Desktop.Rendering;
using Color = Tamber.Platform.Core.Color;

namespace Tamber.Platform.Desktop.Text;

/// <summary>Text in the window library's built-in bitmap font, for when no TrueType font is configured (Latin only).</summary>
internal sealed class BuiltInTextPainter : ITextPainter
{
    // The built-in font is 10 pixels high with one pixel between characters.
    private const float Spacing = 0.1f;

    public void Draw(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, size * Spacing, DesktopRenderer.ToRaylib(color));

    public Vector2 Measure(string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, size * Spacing);

    public void Dispose() { }
}
