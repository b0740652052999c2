using System.Numerics;

namespace Tamber.Platform.Desktop.Text;

/// <summary>
/// Lays text out with a TrueType font at whole-pixel line heights: lines break at '\n', pens advance by
/// the glyph advances and kerning. Drawing and measuring share it so they always agree.
/// </summary>
public sealed class TextLayout(TrueTypeFont font)
{
    /// <summary>The whole-pixel line height used for a requested size.</summary>
    public static int PixelHeight(float size) => Math.Max(1, (int)MathF.Round(size));

    /// <summary>Calls <paramref name="glyph"/> with each glyph and its pen position (on the baseline, relative to the top left); returns the size covered.</summary>
    public Vector2 Run(string text, int pixelHeight, Action<int, Vector2>? glyph)
    {
        var scale = font.ScaleForLineHeight(pixelHeight);
        var baseline = MathF.Round(font.Ascent * scale);
        float x = 0, widest = 0;
        var lines = 1;
        var previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, x);
                x = 0;
                lines++;
                previous = -1;
                continue;
            }
            if (rune.Value == '\r') continue;
            var index = font.GlyphIndex(rune.Value);
            if (previous >= 0) x += font.Kerning(previous, index) * scale;
            glyph?.Invoke(index, new Vector2(x, (lines - 1) * pixelHeight + baseline));
            x += font.Advance(index) * scale;
            previous = index;
        }
        return new Vector2(MathF.Ceiling(Math.Max(widest, x)), lines * pixelHeight);
    }
}
