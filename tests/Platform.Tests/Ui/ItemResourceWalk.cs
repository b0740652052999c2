/*
 * Collects the files needed to show a UI item by reading the raw description data. Item follows
 * the branch variant and dispatches on type; Component goes through child records and calls Item
 * again for each referenced item, while Url and Glyphs handle references stored as addresses and
 * bitmap fonts. Every find ends in Add, which fills Files and Reached. Records carry their own
 * length, so each loop jumps to the next record however much it has read.
 */
using Tamber.Platform.Ui;

namespace Tamber.Platform.Tests.Ui;

/// <summary>
/// The walk a shell does over item data and child records to list the files an item needs, written
/// against the public reader only; it proves the description carries every field at the place the walk reads it.
/// </summary>
internal sealed class ItemResourceWalk(UiToolkit toolkit)
{
    /// <summary>
    /// In order of first discovery, without duplicates.
    /// </summary>
    public List<string> Files { get; } = [];

    /// <summary>Which branches of the walk found something, for the test to check that each was reached.</summary>
    public HashSet<string> Reached { get; } = [];

    public void Item(UiPackItem item)
    {
        // Swapped before the switch, so type, file and data all come from the variant.
        item = item.BranchVariant;
        switch (item.Type)
        {
            case UiItemType.Picture:
                if (item.Pack.GetSprite(item.Id) is { } sprite) Add(sprite.Atlas.File, "picture");
                break;
            case UiItemType.Clip:
                var r = item.OpenData();
                // Seek picks a numbered block from the table at the given position and returns
                // false when it cannot, in which case there are no frames to read.
                if (!r.Seek(0, 1)) break;
                var frames = r.ReadInt16();
                for (var i = 0; i < frames; i++)
                {
                    var length = r.ReadInt16();
                    // Taken just after the length field, so next + length is the start of the
                    // following frame whether or not the id was read.
                    var next = r.Position;
                    r.Skip(20);
                    if (r.ReadString() is { } id && item.Pack.GetSprite(id) is { } frame) Add(frame.Atlas.File, "clip frame");
                    r.Position = next + length;
                }
                break;
            case UiItemType.Sound or UiItemType.Atlas or UiItemType.Font or UiItemType.File:
                if (item.File != null) Add(item.File, "file");
                break;
            case UiItemType.Component:
                Component(item);
                break;
        }
    }

    private void Component(UiPackItem item)
    {
        item = item.BranchVariant;
        var r = item.OpenData();
        if (!r.Seek(0, 2)) return;
        var count = r.ReadInt16();
        for (var i = 0; i < count; i++)
        {
            var length = r.ReadInt16();
            var start = r.Position;
            // Each child record has its own block table, so block numbers below are relative to
            // start and not to the component.
            r.Seek(start, 0);
            var kind = r.ReadByte();
            var itemId = r.ReadString();
            var packageId = r.ReadString();
            if (itemId != null)
            {
                // A null package id means the child lives in the same package as its parent.
                var pack = packageId == null ? item.Pack : toolkit.GetPackageById(packageId);
                if (pack?.GetItemById(itemId) is { } child)
                {
                    Item(child);
                    if (kind == 9 && (byte)child.ObjectKind == 12)
                    {
                        var saved = r.Position;
                        // Block 6 holds per-instance overrides and repeats the object kind as its
                        // first byte. The strings must be read in this order even when null,
                        // because each read moves the position on to the next field.
                        if (r.Seek(start, 6) && r.ReadByte() == 12)
                        {
                            r.Skip(4);
                            Url(r.ReadString(), "button icon");
                            Url(r.ReadString(), "button selected icon");
                            // The four bytes are present only when the flag is true, so skipping
                            // them regardless would misplace the sound.
                            if (r.ReadBool()) r.Skip(4);
                            r.Skip(8);
                            Url(r.ReadString(), "button sound");
                        }
                        r.Position = saved;
                    }
                }
            }
            switch (kind)
            {
                case 4 or 18:
                    if (r.Seek(start, 5) && r.ReadString() is { } url && url.StartsWith("ui://")) Url(url, kind == 4 ? "loader" : "3d loader");
                    break;
                case 6:
                    if (r.Seek(start, 5) && r.ReadString() is { } font && font.StartsWith("ui://") && toolkit.GetItem(font) is { } fontItem) Glyphs(fontItem.BranchVariant);
                    break;
                case 10:
                    if (r.Seek(start, 8)) Url(r.ReadString(), "list default item");
                    break;
            }
            r.Position = start + length;
        }
    }

    private void Glyphs(UiPackItem font)
    {
        var r = font.OpenData();
        if (!r.Seek(0, 1)) return;
        var count = r.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var length = r.ReadInt16();
            var next = r.Position;
            r.ReadInt16();
            var id = r.ReadString();
            // A glyph without a known item ends the walk of this font, not just of that glyph.
            if (id == null || font.Pack.GetItemById(id) is not { } glyph) return;
            if (glyph.Pack.GetSprite(glyph.Id) is { } sprite) Add(sprite.Atlas.File, "font glyph");
            r.Position = next + length;
        }
    }

    private void Url(string? url, string reason)
    {
        if (string.IsNullOrEmpty(url) || toolkit.GetItem(url) is not { } item) return;
        // Recorded as soon as the address resolves, even if the item then adds no file.
        Reached.Add(reason);
        Item(item);
    }

    private void Add(string? file, string reason)
    {
        if (file == null) return;
        // Noted before the duplicate check, so a branch counts as reached even when its file is
        // already listed.
        Reached.Add(reason);
        if (!Files.Contains(file)) Files.Add(file);
    }
}
