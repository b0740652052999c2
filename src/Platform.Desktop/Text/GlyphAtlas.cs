using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Platform.Desktop.Text;

/// <summary>Where a rasterised glyph sits: a page, its pixels there, and its offset from the pen.</summary>
public readonly record struct AtlasGlyph(Texture Page, RectF Source, int OffsetX, int OffsetY);

/// <summary>
/// Glyphs rasterised on first use into white RGBA pages whose alpha is the coverage. Pages fill shelf by
/// shelf; a full page is left as it is and a new one started, so glyphs already placed never move.
/// </summary>
public sealed class GlyphAtlas(TrueTypeFont font, int pageSize = 1024) : IDisposable
{
    // Empty space around each glyph so bilinear sampling never picks up a neighbour.
    private const int Padding = 1;

    private readonly Dictionary<(int Glyph, int Size), AtlasGlyph?> _glyphs = [];
    private readonly List<Texture> _pages = [];
    private Texture? _openPage;
    private int _shelfX, _shelfY, _shelfHeight;

    public IReadOnlyList<Texture> Pages => _pages;

    public int GlyphCount => _glyphs.Count;

    /// <summary>The glyph at a pixel line height, rasterised now if it is new; null for glyphs with no ink (spaces).</summary>
    public AtlasGlyph? Get(int glyph, int pixelHeight)
    {
        if (_glyphs.TryGetValue((glyph, pixelHeight), out var placed)) return placed;
        var bitmap = font.Rasterise(glyph, font.ScaleForLineHeight(pixelHeight));
        placed = bitmap.Width == 0 ? null : Place(bitmap);
        _glyphs[(glyph, pixelHeight)] = placed;
        return placed;
    }

    private AtlasGlyph Place(GlyphBitmap bitmap)
    {
        int cellWidth = bitmap.Width + Padding, cellHeight = bitmap.Height + Padding;
        Texture page;
        int x, y;
        if (cellWidth + Padding > pageSize || cellHeight + Padding > pageSize)
        {
            // A glyph larger than a page gets a page of its own; the open page stays open for the rest.
            page = NewPage(cellWidth + Padding, cellHeight + Padding);
            (x, y) = (Padding, Padding);
        }
        else
        {
            if (_openPage != null && _shelfX + cellWidth > pageSize) NextShelf();
            if (_openPage == null || _shelfY + cellHeight > pageSize) OpenPage();
            page = _openPage!;
            (x, y) = (_shelfX, _shelfY);
            _shelfX += cellWidth;
            _shelfHeight = Math.Max(_shelfHeight, cellHeight);
        }
        Blit(bitmap, page, x, y);
        return new AtlasGlyph(page, new RectF(x, y, bitmap.Width, bitmap.Height), bitmap.OffsetX, bitmap.OffsetY);
    }

    private void NextShelf()
    {
        _shelfY += _shelfHeight;
        _shelfX = Padding;
        _shelfHeight = 0;
    }

    private void OpenPage()
    {
        _openPage = NewPage(pageSize, pageSize);
        (_shelfX, _shelfY, _shelfHeight) = (Padding, Padding, 0);
    }

    private Texture NewPage(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4) pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        var page = new Texture(width, height, pixels) { Name = $"glyphs of {System.IO.Path.GetFileName(font.Name)} #{_pages.Count}" };
        _pages.Add(page);
        return page;
    }

    private static void Blit(GlyphBitmap bitmap, Texture page, int x, int y)
    {
        for (var row = 0; row < bitmap.Height; row++)
        {
            var target = ((y + row) * page.Width + x) * 4 + 3;
            for (var col = 0; col < bitmap.Width; col++, target += 4)
                page.Pixels[target] = bitmap.Coverage[row * bitmap.Width + col];
        }
        page.MarkChanged();
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Destroy();
        _pages.Clear();
        _glyphs.Clear();
        _openPage = null;
    }
}
