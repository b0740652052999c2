/*
 * Checks the text path of the desktop renderer: TrueTypeFont finds glyphs, GlyphAtlas rasterises
 * them onto texture pages on first use, and TextLayout measures runs of text. The tests work on
 * the pages' pixels in memory and need no window. They hold the atlas to its promise that a placed
 * glyph keeps its page, place and ink however many are added later.
 */
using Tamber.Platform.Desktop.Text;

namespace Tamber.Platform.Tests.Desktop;

public sealed class GlyphAtlasTests
{
    [Fact]
    public void ChineseGlyphsAreRasterisedOnFirstUseAndPlacedOnce()
    {
        using var font = TrueTypeFont.Load(DemoFont.Path);
        using var atlas = new GlyphAtlas(font);
        var glyph = font.GlyphIndex('你');
        // Index 0 is the glyph a TrueType font keeps for missing characters, so anything else
        // means that the font has this one.
        Assert.NotEqual(0, glyph);
        Assert.NotEqual(0, font.GlyphIndex('A')); // the demo font covers Latin too

        var placed = atlas.Get(glyph, 32);

        Assert.NotNull(placed);
        var page = placed.Value.Page;
        Assert.InRange(placed.Value.Source.Width, 20, 34);
        Assert.True(Coverage(page, placed.Value) > 50, "the glyph left no ink on its page");
        // Revision goes up when a page's pixels change. It is still 1 after the second Get, so the
        // glyph came from the atlas and was not drawn again.
        Assert.Equal(1, page.Revision);
        Assert.Equal(placed, atlas.Get(glyph, 32));
        Assert.Equal(1, page.Revision);
        // The pixel height is part of a glyph's identity, so 33 gets a place of its own.
        Assert.NotEqual(placed, atlas.Get(glyph, 33));
        // A space has no ink and takes no room on a page, so there is no glyph to return.
        Assert.Null(atlas.Get(font.GlyphIndex(' '), 32));
    }

    [Fact]
    public void AFullPageIsKeptAndANewOneOpened()
    {
        using var font = TrueTypeFont.Load(DemoFont.Path);
        // Pages this small hold about two rows of two such glyphs, so eight glyphs force a second
        // page.
        using var atlas = new GlyphAtlas(font, pageSize: 48);
        var glyphs = "你好世界天地人和".Select(c => atlas.Get(font.GlyphIndex(c), 24)!.Value).ToList();

        Assert.True(atlas.Pages.Count >= 2, $"{atlas.Pages.Count} page(s) for eight 24-pixel glyphs on 48x48 pages");
        // No two glyphs overlap on a page, and every glyph keeps its ink after later ones were added.
        foreach (var a in glyphs)
        {
            Assert.True(Coverage(a.Page, a) > 20);
            foreach (var b in glyphs)
                if (!a.Equals(b) && a.Page == b.Page)
                    Assert.False(a.Source.X < b.Source.Right && b.Source.X < a.Source.Right && a.Source.Y < b.Source.Bottom && b.Source.Y < a.Source.Bottom,
                        $"{a.Source} overlaps {b.Source}");
        }

        var huge = atlas.Get(font.GlyphIndex('界'), 120)!.Value;
        Assert.True(huge.Page.Width > 48, "a glyph larger than a page gets a page of its own");
        // An ordinary glyph asked for after the huge one goes to a page of the normal size, not to
        // the huge glyph's page.
        var next = atlas.Get(font.GlyphIndex('地'), 20)!.Value;
        Assert.NotEqual(huge.Page, next.Page);
        Assert.Equal(48, next.Page.Width);
    }

    [Fact]
    public void LayoutMeasuresLinesAndAdvances()
    {
        using var font = TrueTypeFont.Load(DemoFont.Path);
        var layout = new TextLayout(font);

        var one = layout.Run("世", 40, null);
        var two = layout.Run("世界", 40, null);
        var lines = layout.Run("世界\n世", 40, null);

        Assert.Equal(40, one.Y);
        Assert.InRange(two.X, 2 * one.X - 1, 2 * one.X + 1);
        // The width is that of the widest line, and the height is two lines of 40.
        Assert.Equal(new System.Numerics.Vector2(two.X, 80), lines);
        Assert.Equal(0, layout.Run("", 40, null).X);
        // Heights are rounded to whole pixels, so 11.6 becomes 12, but never below 1: 0.2 would
        // round to 0.
        Assert.Equal(12, TextLayout.PixelHeight(11.6f));
        Assert.Equal(1, TextLayout.PixelHeight(0.2f));
    }

    [Fact]
    public void BytesThatAreNoFontAreRefusedNamingTheFont()
    {
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFont.FromBytes("not a font at all"u8.ToArray(), "ui/title"));
        Assert.Contains("'ui/title'", e.Message);
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.FromBytes([], "empty"));
    }

    /// <summary>
    /// Counts the pixels in the glyph's rectangle whose alpha, the fourth byte of each pixel, is
    /// above 128.
    /// </summary>
    private static int Coverage(Tamber.Platform.Assets.Texture page, AtlasGlyph glyph)
    {
        var lit = 0;
        for (var y = (int)glyph.Source.Y; y < glyph.Source.Bottom; y++)
            for (var x = (int)glyph.Source.X; x < glyph.Source.Right; x++)
                if (page.Pixels[(y * page.Width + x) * 4 + 3] > 128) lit++;
        return lit;
    }
}
