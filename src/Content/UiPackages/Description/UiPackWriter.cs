/*
 * Encodes a package definition as magic, version and one record of five blocks: info, string
 * table, items, sprites and branches. Write passes one string table through the helpers, which
 * store indexes while the texts collect in the table. Item wraps an item in lengths, Data picks
 * the form of its type-specific part, and ComponentData nests children and transitions as
 * length-prefixed records inside it.
 */
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Tweens;

namespace Tamber.Content.UiPackages.Description;

/// <summary>Encodes a <see cref="UiPackDefinition"/> as description bytes (docs/formats.md, "UI package description").</summary>
public static class UiPackWriter
{
    public static byte[] Write(UiPackDefinition pack)
    {
        var strings = new UiStringTable();
        var info = new UiBlockWriter(strings).String(pack.Id).String(pack.Name);

        var items = new UiBlockWriter(strings).UInt16(pack.Items.Count);
        foreach (var item in pack.Items) items.Bytes(Item(item, strings));

        var sprites = new UiBlockWriter(strings).UInt16(pack.Sprites.Count);
        foreach (var s in pack.Sprites)
            sprites.String(s.Id).String(s.AtlasId).Int32(s.X).Int32(s.Y).Int32(s.Width).Int32(s.Height);

        var branches = new UiBlockWriter(strings).UInt16(pack.Branches.Count);
        foreach (var b in pack.Branches) branches.String(b);

        // The string table is written last because every other block adds to it.
        var table = new UiBlockWriter(strings).Int32(strings.Strings.Count);
        // This block adds no strings itself, so the list does not change while it is walked. The
        // length counts UTF-8 bytes, not characters: "é" as one character has a length of 2.
        foreach (var s in strings.Strings)
        {
            var utf8 = System.Text.Encoding.UTF8.GetBytes(s);
            table.Int32(utf8.Length).Bytes(utf8);
        }

        // The table is built last but stands second; the order of arguments fixes the block
        // indexes.
        var record = UiBlockWriter.Record(info, table, items, sprites, branches);
        // Offsets inside the record count from its own start, so the bytes of this head do not
        // shift them.
        var head = new UiBlockWriter(strings).Bytes(UiFormat.Magic).UInt16(UiFormat.Version);
        return [.. head.ToArray(), .. record];
    }

    private static byte[] Item(UiItemDefinition item, UiStringTable strings)
    {
        var w = new UiBlockWriter(strings)
            .Byte((byte)item.Type).String(item.Id).String(item.Name).String(item.File).Byte((byte)item.Kind)
            .Int32(item.Width).Int32(item.Height).Byte(item.Variants.Count);
        foreach (var (branch, id) in item.Variants) w.String(branch).String(id);
        var data = Data(item, strings);
        // Items without type-specific data get a length of 0 and nothing after it.
        w.Int32(data.Length).Bytes(data);
        // The outer length covers everything after itself, the data and its length included, so a
        // reader can step to the next item without decoding this one.
        return new UiBlockWriter(strings).Int32(w.Length).Bytes(w.ToArray()).ToArray();
    }

    /// <summary>
    /// The first part that is set wins, in the order component, grid, clip, font, and the rest are
    /// not written. The choice goes by which part is set, not by the item's type.
    /// </summary>
    private static byte[] Data(UiItemDefinition item, UiStringTable strings)
    {
        if (item.Component is { } c) return ComponentData(item.Kind, c, strings);
        if (item.Grid is { } grid) return UiBlockWriter.Record(new UiBlockWriter(strings).Int32(grid.X).Int32(grid.Y).Int32(grid.Width).Int32(grid.Height));
        if (item.Clip is { } clip)
        {
            var settings = new UiBlockWriter(strings).Int32(clip.IntervalMs).Bool(clip.Loop);
            var frames = new UiBlockWriter(strings).UInt16(clip.Frames.Count);
            // A frame is five 32-bit values and a two-byte string index, 22 bytes in all, behind
            // its 16-bit length.
            foreach (var f in clip.Frames)
                frames.ShortRecord(new UiBlockWriter(strings).Int32(f.X).Int32(f.Y).Int32(f.Width).Int32(f.Height).Int32(f.ExtraDelayMs).String(f.SpriteId).ToArray());
            return UiBlockWriter.Record(settings, frames);
        }
        if (item.Font is { } font)
        {
            var settings = new UiBlockWriter(strings).Int32(font.Size).Int32(font.LineHeight);
            var glyphs = new UiBlockWriter(strings).Int32(font.Glyphs.Count);
            foreach (var g in font.Glyphs)
                glyphs.ShortRecord(new UiBlockWriter(strings).UInt16(g.Character).String(g.ItemId).Int32(g.OffsetX).Int32(g.OffsetY).Int32(g.Advance).ToArray());
            return UiBlockWriter.Record(settings, glyphs);
        }
        return [];
    }

    private static byte[] ComponentData(UiObjectKind kind, UiComponentDefinition c, UiStringTable strings)
    {
        var extension = new UiBlockWriter(strings).Byte((byte)kind);
        var controllers = new UiBlockWriter(strings).UInt16(c.Controllers.Count);
        foreach (var ctrl in c.Controllers)
        {
            controllers.String(ctrl.Name).UInt16(ctrl.Pages.Count);
            foreach (var p in ctrl.Pages) controllers.String(p);
            controllers.UInt16(ctrl.Selected);
        }
        var children = new UiBlockWriter(strings).UInt16(c.Children.Count);
        // A child whose record is longer than 65535 bytes makes ShortRecord throw.
        foreach (var child in c.Children) children.ShortRecord(UiChildWriter.Write(child, strings));
        // Without transitions the record keeps the three blocks it had before there were any.
        if (c.Transitions.Count == 0) return UiBlockWriter.Record(extension, controllers, children);
        return UiBlockWriter.Record(extension, controllers, children, Transitions(c.Transitions, strings));
    }

    private static UiBlockWriter Transitions(List<UiTransitionDefinition> transitions, UiStringTable strings)
    {
        var block = new UiBlockWriter(strings).UInt16(transitions.Count);
        foreach (var t in transitions)
        {
            var record = new UiBlockWriter(strings).String(t.Name).UInt16(t.Items.Count);
            foreach (var i in t.Items)
            {
                // The last flag says whether a start value stands before the end value: the item
                // takes 29 bytes without one and 45 with it.
                var item = new UiBlockWriter(strings).String(i.Target).Byte((byte)i.Property)
                    .Int32(Milliseconds(i.Time)).Int32(Milliseconds(i.Duration)).Byte((byte)i.Ease).Bool(i.From != null);
                if (i.From is { } from) Value(item, from);
                record.ShortRecord(Value(item, i.To).ToArray());
            }
            block.ShortRecord(record.ToArray());
        }
        return block;
    }

    /// <summary>
    /// Rounds because a product may land just below a whole number, which the cast alone would cut;
    /// 0.25 becomes 250.
    /// </summary>
    private static int Milliseconds(float seconds) => (int)MathF.Round(seconds * 1000);

    private static UiBlockWriter Value(UiBlockWriter w, UiTweenValue v) => w.Single(v.X).Single(v.Y).Single(v.Z).Single(v.W);
}
