/*
 * Decodes a font item's data into a table of glyphs keyed by character, which TryGetGlyph then
 * searches; the settings and glyph blocks are each optional.
 */
using Tamber.Platform.Ui.Format;

namespace Tamber.Platform.Ui;

/// <summary>A picture font item: one atlas sprite per character.</summary>
internal sealed class UiBitmapFont
{
    public readonly record struct Glyph(UiSprite? Sprite, int OffsetX, int OffsetY, int Advance);

    private readonly Dictionary<char, Glyph> _glyphs = [];

    public int Size { get; private set; }

    public int LineHeight { get; private set; }

    public bool TryGetGlyph(char c, out Glyph glyph) => _glyphs.TryGetValue(c, out glyph);

    public static UiBitmapFont Read(UiPackItem item)
    {
        var font = new UiBitmapFont();
        var r = item.OpenData();
        if (r.Seek(0, UiFormat.SettingsBlock))
        {
            font.Size = r.ReadInt32();
            font.LineHeight = r.ReadInt32();
        }
        // Without this block the font has no glyphs, so TryGetGlyph returns false.
        if (!r.Seek(0, UiFormat.GlyphsBlock)) return font;
        var count = r.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var length = r.ReadUInt16();
            var start = r.Position;
            var c = (char)r.ReadUInt16();
            var id = r.ReadString();
            int ox = r.ReadInt32(), oy = r.ReadInt32(), advance = r.ReadInt32();
            var sprite = id == null ? null : item.Pack.GetSprite(id);
            // A null id keeps its offsets and advance without a sprite; a repeated character
            // replaces the earlier glyph.
            font._glyphs[c] = new Glyph(sprite, ox, oy, advance);
            // The length counts from just after itself, so extra bytes in a record are skipped.
            r.Position = start + length;
        }
        return font;
    }
}
