using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Platform.Desktop.Text;

/// <summary>Text from a TrueType font through a glyph atlas; each glyph is one textured quad.</summary>
internal sealed class AtlasTextPainter(TrueTypeFont font, Action<Texture, RectF, RectF, Color> drawQuad) : ITextPainter
{
    private readonly TextLayout _layout = new(font);
    private readonly GlyphAtlas _atlas = new(font);

    public void Draw(string text, Vector2 position, float size, Color color)
    {
        var pixels = TextLayout.PixelHeight(size);
        // Rasterise every new glyph first so a page changed by this text is uploaded once, not per glyph.
        _layout.Run(text, pixels, (glyph, _) => _atlas.Get(glyph, pixels));
        var origin = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        _layout.Run(text, pixels, (glyph, pen) =>
        {
            if (_atlas.Get(glyph, pixels) is not { } placed) return;
            var destination = new RectF(
                origin.X + MathF.Round(pen.X) + placed.OffsetX,
                origin.Y + pen.Y + placed.OffsetY,
                placed.Source.Width,
                placed.Source.Height);
            drawQuad(placed.Page, placed.Source, destination, color);
        });
    }

    public Vector2 Measure(string text, float size) => _layout.Run(text, TextLayout.PixelHeight(size), null);

    public void Dispose()
    {
        _atlas.Dispose();
        font.Dispose();
    }
}
