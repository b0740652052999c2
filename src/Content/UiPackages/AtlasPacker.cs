/*
 * Collects textures by key with Add, then Pack lays them out on pages no larger than pageSize.
 * Pack works in two passes: the first assigns positions and records how much of each page is used,
 * the second creates pages of just that size and blits the pixels into them.
 */
using Tamber.Platform.Assets;

namespace Tamber.Content.UiPackages;

/// <summary>
/// Packs pictures into atlas pages row by row (tallest first), with a pixel of padding; a picture used twice is stored once.
/// Pages are cropped to what they use.
/// </summary>
public sealed class AtlasPacker(int pageSize)
{
    private const int Padding = 1;

    private readonly Dictionary<string, Texture> _pictures = new(StringComparer.Ordinal);

    public sealed record Placement(int Page, int X, int Y, int Width, int Height);

    public sealed record Page(int Width, int Height, byte[] Rgba);

    /// <summary>Adds a picture under a key (its full path); adding the same key again is a no-op.</summary>
    public void Add(string name, Texture picture, string key)
    {
        // Pack relies on this: a picture that passes fits on an empty page.
        if (picture.Width > pageSize || picture.Height > pageSize)
            throw new InvalidDataException($"the picture '{name}' of {picture.Width}x{picture.Height} pixels is larger than the atlas size {pageSize}.");
        _pictures.TryAdd(key, picture);
    }

    public (IReadOnlyDictionary<string, Placement> Placements, IReadOnlyList<Page> Pages) Pack()
    {
        var placements = new Dictionary<string, Placement>(StringComparer.Ordinal);
        // The first picture of a row is its tallest, so a page break can only come with a new row.
        // The key breaks ties, which keeps the layout independent of the order of Add calls.
        var order = _pictures.OrderByDescending(p => p.Value.Height).ThenByDescending(p => p.Value.Width).ThenBy(p => p.Key, StringComparer.Ordinal);
        int page = 0, x = 0, y = 0, rowHeight = 0;
        var used = new List<(int W, int H)> { (0, 0) };
        foreach (var (key, pic) in order)
        {
            // With a page size of 64, a 40x30 picture leaves x at 41; one 30 wide would reach 71,
            // so it starts a row at y = 30 + 1 = 31.
            if (x + pic.Width > pageSize)
            {
                x = 0;
                y += rowHeight + Padding;
                rowHeight = 0;
            }
            if (y + pic.Height > pageSize)
            {
                page++;
                used.Add((0, 0));
                x = y = rowHeight = 0;
            }
            placements[key] = new Placement(page, x, y, pic.Width, pic.Height);
            used[page] = (Math.Max(used[page].W, x + pic.Width), Math.Max(used[page].H, y + pic.Height));
            x += pic.Width + Padding;
            rowHeight = Math.Max(rowHeight, pic.Height);
        }

        var pages = new List<Page>();
        // The list of used sizes starts with one entry, so without this an empty packer would
        // return a 0x0 page.
        if (placements.Count == 0) return (placements, pages);
        for (var p = 0; p < used.Count; p++)
            pages.Add(new Page(used[p].W, used[p].H, new byte[used[p].W * used[p].H * 4]));
        foreach (var (key, at) in placements) Blit(_pictures[key], pages[at.Page], at.X, at.Y);
        return (placements, pages);
    }

    private static void Blit(Texture from, Page to, int x, int y)
    {
        var rowBytes = from.Width * 4;
        for (var row = 0; row < from.Height; row++)
            Buffer.BlockCopy(from.Pixels, row * rowBytes, to.Rgba, ((y + row) * to.Width + x) * 4, rowBytes);
    }
}
