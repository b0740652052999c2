/*
 * Tests the record readers against data of known content. One test loads the packed loading window
 * and compares each item's frames, glyphs and child records with the definition. The other hands
 * the readers small records, built by Record, whose counts or lengths do not fit the data, and
 * expects an InvalidDataException that names the package and the item.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Platform.Tests.Ui;

/// <summary>The one reader of child records, clip frames and glyphs gives back what the writer stored, and refuses what the data cannot hold.</summary>
public class UiRecordReaderTests
{
    [Fact]
    public void EveryRecordReadsBackAsTheWriterStoredIt()
    {
        using var world = new World();
        var definition = LoadingWindowPack.Definition();
        var pack = world.Singleton<UiToolkit>().AddPackage(LoadingWindowPack.Bytes(), "res/gui/ui_loading", null)!;

        foreach (var item in definition.Items)
        {
            var data = pack.GetItemById(item.Id)!.OpenData();
            if (item.Clip is { } clip) Assert.Equal(clip.Frames, UiItemRecords.Frames(data));
            if (item.Font is { } font) Assert.Equal(font.Glyphs, UiItemRecords.Glyphs(data));
            if (item.Component is not { } component) continue;
            var records = UiChildRecord.ReadAll(data).ToList();
            // Compared first because Zip stops at the shorter side and would hide missing or extra
            // records.
            Assert.Equal(component.Children.Count, records.Count);
            foreach (var (stored, read) in component.Children.Zip(records))
            {
                Assert.Equal((stored.Kind, stored.ItemId, stored.PackageId, stored.Name, stored.X, stored.Y, stored.Width, stored.Height, stored.Visible),
                    (read.Kind, read.ItemId, read.PackageId, read.Name, read.X, read.Y, read.Width, read.Height, read.Visible));
                // Equivalent compares member by member, where Equal would rely on the type's own
                // equality.
                Assert.Equivalent(stored.Button, read.ReadButton());
                Assert.Equal(stored.ProgressBar, read.ReadProgressBar());
                Assert.Equivalent(stored.Gears, read.ReadGears());
                var content = read.ReadContent();
                // What the content holds depends on the kind of child, so a field is compared only
                // for the kinds listed.
                if (stored.Kind is UiObjectKind.Loader or UiObjectKind.Text or UiObjectKind.ModelLoader) Assert.Equal(stored.Url, content!.Url);
                if (stored.Kind is UiObjectKind.Text) Assert.Equal((stored.Text, stored.FontSize, stored.Align), (content!.Text, content.FontSize, content.Align));
                if (stored.Kind is UiObjectKind.Graph) Assert.Equal(stored.Color, content!.Color);
                if (stored.Kind != UiObjectKind.List) continue;
                var list = read.ReadList()!;
                Assert.Equal(stored.DefaultItem, list.DefaultItem);
                Assert.Equal(stored.Entries, list.Entries);
                Assert.Equal((stored.Layout, stored.Gap), (content!.Layout, content.Gap));
            }
        }
    }

    /// <summary>
    /// A row holds the reader to use, the bytes and a part of the expected message. Children lie in
    /// block 2, frames and glyphs in block 1. Numbers are stored low byte first, so 0x60, 0xEA
    /// reads as 0xEA60 = 60000.
    /// </summary>
    public static TheoryData<string, byte[], string> Crafted() => new()
    {
        // Children block: a count of 60000 records in 4 bytes.
        { "children", [.. Record(2, [0x60, 0xEA, 0, 0, 0, 0]) ], "count 60000" },
        // A child record whose length runs past the data.
        { "children", [.. Record(2, [1, 0, 0xFF, 0xFF, 0, 0]) ], "longer than the data" },
        // Glyphs: a negative count.
        { "glyphs", [.. Record(1, [0xFF, 0xFF, 0xFF, 0xFF]) ], "count -1" },
        // Glyphs: a huge count with one record.
        { "glyphs", [.. Record(1, [0xFF, 0xFF, 0xFF, 0x7F, 0, 0]) ], "count 2147483647" },
        // Frames: a record claiming 65534 bytes, as a signed length of -2 would step back onto itself.
        { "frames", [.. Record(1, [1, 0, 0xFE, 0xFF, 1, 2, 3]) ], "longer than the data" },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void CountsAndLengthsBeyondTheDataAreMalformed(string list, byte[] data, string expected)
    {
        var reader = new UiDataReader(data, 0, data.Length, [], "UI package 'p', item 'i'");
        var e = Assert.Throws<InvalidDataException>(() =>
        {
            // ToList runs the sequence inside the lambda; a lazy one would otherwise not throw
            // while Assert.Throws is watching.
            switch (list)
            {
                case "children": _ = UiChildRecord.ReadAll(reader).ToList(); break;
                case "glyphs": _ = UiItemRecords.Glyphs(reader).ToList(); break;
                default: _ = UiItemRecords.Frames(reader).ToList(); break;
            }
        });
        Assert.Contains(expected, e.Message);
        // The label given to the reader must open the message, so that a log line tells which
        // package and item is broken.
        Assert.StartsWith("UI package 'p', item 'i'", e.Message);
    }

    /// <summary>A record whose block <paramref name="block"/> holds <paramref name="content"/> and whose other blocks are absent.</summary>
    private static byte[] Record(int block, byte[] content)
    {
        // One byte for the number of blocks, then a four-byte offset for each. For block 2 that is
        // 1 + 4 * 3 = 13: the first byte is 3, the offset 13 is written at byte 9 and the content
        // starts at byte 13.
        var head = 1 + 4 * (block + 1);
        // A new array is zeroed, so the offsets of the other blocks stay 0, which marks them as
        // absent.
        var bytes = new byte[head + content.Length];
        bytes[0] = (byte)(block + 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + 4 * block), head);
        content.CopyTo(bytes, head);
        return bytes;
    }
}
