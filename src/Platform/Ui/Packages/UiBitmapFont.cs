/*
 * Builds a font's character table once from its item data, resolving each glyph's sprite through
 * the item's own pack, and then answers lookups from that table.
 */
using Tamber.Platform.Ui.Format;

namespace Tamber.Platform.Ui.Packages;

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
        // Without a settings block both sizes stay 0.
        if (r.Seek(0, UiFormat.SettingsBlock))
        {
            font.Size = r.ReadInt32();
            font.LineHeight = r.ReadInt32();
        }
        // Glyphs seeks its own block, so the position left here does not matter. A repeated
        // character keeps its last glyph, and one without an item keeps its advance.
        foreach (var g in UiItemRecords.Glyphs(r))
            font._glyphs[g.Character] = new Glyph(g.ItemId == null ? null : item.Pack.GetSprite(g.ItemId), g.OffsetX, g.OffsetY, g.Advance);
        return font;
    }
}
