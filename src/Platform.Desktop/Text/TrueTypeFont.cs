using StbTrueTypeSharp;

namespace Tamber.Platform.Desktop.Text;

/// <summary>A glyph's coverage bitmap, one byte a pixel, placed relative to the pen on the baseline.</summary>
public sealed record GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage);

/// <summary>A TrueType font file: glyph lookup, metrics and rasterisation in font units scaled per call.</summary>
public sealed unsafe class TrueTypeFont : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _ascent;

    private TrueTypeFont(StbTrueType.stbtt_fontinfo info, string name)
    {
        _info = info;
        Name = name;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        _ascent = ascent;
    }

    /// <summary>The file or name the font was loaded from, for messages.</summary>
    public string Name { get; }

    /// <summary>Reads a .ttf file or the first font of a .ttc collection; throws <see cref="InvalidDataException"/> naming the path when it is not a font.</summary>
    public static TrueTypeFont Load(string path) => FromBytes(File.ReadAllBytes(path), path);

    /// <summary>A font from the bytes of a .ttf or .ttc file; <paramref name="name"/> names it in errors.</summary>
    public static TrueTypeFont FromBytes(byte[] bytes, string name)
    {
        int offset;
        fixed (byte* data = bytes) offset = bytes.Length < 12 ? -1 : StbTrueType.stbtt_GetFontOffsetForIndex(data, 0);
        var info = (offset < 0 ? null : StbTrueType.CreateFont(bytes, offset))
            ?? throw new InvalidDataException($"Font '{name}' is not a TrueType font.");
        return new TrueTypeFont(info, name);
    }

    /// <summary>The factor from font units to pixels for a line <paramref name="pixelHeight"/> pixels high.</summary>
    public float ScaleForLineHeight(float pixelHeight) => StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelHeight);

    /// <summary>Height of the baseline below the top of the line, in font units.</summary>
    public int Ascent => _ascent;

    /// <summary>The glyph for a code point; 0 (the font's "missing" glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codePoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codePoint);

    public int Advance(int glyph)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance;
    }

    public int Kerning(int left, int right) => StbTrueType.stbtt_GetGlyphKernAdvance(_info, left, right);

    public GlyphBitmap Rasterise(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int width = x1 - x0, height = y1 - y0;
        if (width <= 0 || height <= 0) return new GlyphBitmap(0, 0, x0, y0, []);
        var coverage = new byte[width * height];
        fixed (byte* output = coverage)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, output, width, height, width, scale, scale, glyph);
        return new GlyphBitmap(width, height, x0, y0, coverage);
    }

    public void Dispose() => _info.Dispose();
}
