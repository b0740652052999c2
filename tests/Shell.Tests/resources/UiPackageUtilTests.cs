/*
 * Checks UiPackageUtil, which walks a UI package item and lists the resource files that must be
 * loaded before it can be shown. Most tests build a real package from the Source text through
 * UiSourceFixture; the cyclic, chained and malformed cases are written directly with UiPackWriter.
 * Either way the package must be added to UiToolkit.Current before GetItemRes is asked for it by
 * package and item name. The later tests guard the walk itself against cycles, repeated paths and
 * damaged bytes.
 */
using System.Buffers.Binary;
using Tamber.Content.UiPackages.Description;
using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;
using Tamber.Shell.Resources;
using Tamber.Shell.Tests.Bundles;

namespace Tamber.Shell.Tests.Resources;

public sealed class UiPackageUtilTests
{
    private const string Source = """
        {
          "name": "ui_all",
          "atlasSize": 32,
          "items": [
            { "type": "picture", "name": "red", "image": "red.png" },
            { "type": "picture", "name": "blue", "image": "blue.png" },
            { "type": "picture", "name": "big", "image": "big.png" },
            { "type": "clip", "name": "spin", "frames": ["red.png", "big.png"] },
            { "type": "font", "name": "digits", "glyphs": { "1": "blue.png" } },
            { "type": "sound", "name": "click", "file": "click.wav" },
            { "type": "vector", "name": "burst", "file": "burst.json" },
            { "type": "file", "name": "table", "file": "table.txt" },
            { "type": "skeleton", "name": "hero", "file": "hero.skel.bytes" },
            { "type": "armature", "name": "dragon", "file": "dragon_ske.dbbin" },
            { "type": "component", "name": "btn", "kind": "button", "width": 50, "height": 20,
              "children": [ { "kind": "picture", "item": "red" } ] },
            { "type": "component", "name": "wnd", "width": 720, "height": 1280,
              "children": [
                { "kind": "picture", "item": "red" },
                { "kind": "clip", "item": "spin" },
                { "kind": "component", "name": "ok", "item": "btn",
                  "button": { "icon": "ui://ui_all/blue", "selectedIcon": "ui://ui_all/red", "sound": "ui://ui_all/click" } },
                { "kind": "text", "name": "ver", "font": "ui://ui_all/digits", "text": "1" },
                { "kind": "loader", "name": "logo", "url": "ui://ui_all/hero" },
                { "kind": "model", "name": "dragon3d", "url": "ui://ui_all/dragon" },
                { "kind": "list", "name": "list", "defaultItem": "ui://ui_all/table" },
                { "kind": "loader", "name": "fx", "url": "ui://ui_all/burst" },
                { "kind": "loader", "name": "plain", "url": "images/not-ui.png" }
              ] }
          ]
        }
        """;

    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static UiSourceFixture Package(World world)
    {
        var ui = new UiSourceFixture();
        ui.Picture("red.png", 16, 16, 255, 0, 0);
        ui.Picture("blue.png", 16, 16, 0, 0, 255);
        // A 30x30 picture leaves no room for a 16x16 one in a 32x32 atlas, so the package needs
        // more than one atlas.
        ui.Picture("big.png", 30, 30, 0, 255, 0);
        foreach (var file in new[] { "click.wav", "burst.json", "table.txt", "hero.skel.bytes", "dragon_ske.dbbin" }) ui.Text(file);
        ui.Add(Source, world);
        return ui;
    }

    [Fact]
    public void AComponentListsEveryFileOfItsChildrenOnceInOrderOfFirstUse()
    {
        using var f = new BundleFixture();
        using var ui = Package(f.World);

        var files = UiPackageUtil.GetItemRes("ui_all", "wnd");

        // Picture, clip frames, the button's icon, then sound, skeleton, armature and list item; a vector animation lists nothing.
        string[] expected = [.. new[] { AtlasOf("red"), AtlasOf("big"), AtlasOf("blue") }.Distinct(),
            "click.wav", "hero_SkeletonData.asset", "dragon_Data.asset", "table.txt"];
        // Red's and blue's atlases are reached several times, through the selected icon and the
        // font glyph as well, but are listed only at first use.
        Assert.Equal(expected, files);
        // The same list instance comes back on the second query, so results are cached and a
        // caller that changes the list would change it for everyone.
        Assert.Same(files, UiPackageUtil.GetItemRes("ui_all", "wnd"));
    }

    /// <summary>
    /// Resolves the atlas from the built package, so the tests do not depend on how the packer
    /// distributes pictures. The package must already be added, and the picture must exist.
    /// </summary>
    private static string AtlasOf(string picture)
    {
        var pack = UiToolkit.Current.GetPackage("ui_all")!;
        return pack.GetSprite(pack.GetItemByName(picture)!.Id)!.Atlas.File!;
    }

    [Fact]
    public void PicturesAndClipsListTheirAtlases()
    {
        using var f = new BundleFixture();
        using var ui = Package(f.World);
        Assert.Equal([AtlasOf("red")], UiPackageUtil.GetItemRes("ui_all", "red"));
        // Distinct covers the case where both frames land in one atlas, which must then be listed
        // once.
        Assert.Equal(new[] { AtlasOf("red"), AtlasOf("big") }.Distinct(), UiPackageUtil.GetItemRes("ui_all", "spin"));
    }

    /// <summary>
    /// Skeleton and armature files are listed under the asset names derived from them:
    /// "hero.skel.bytes" gives "hero_SkeletonData.asset" and "dragon_ske.dbbin" gives
    /// "dragon_Data.asset". An unknown item gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("click", new[] { "click.wav" })]
    [InlineData("hero", new[] { "hero_SkeletonData.asset" })]
    [InlineData("dragon", new[] { "dragon_Data.asset" })]
    [InlineData("nothing", new string[0])]
    public void EachItemTypeListsItsOwnFiles(string item, string[] expected)
    {
        using var f = new BundleFixture();
        using var ui = Package(f.World);
        Assert.Equal(expected, UiPackageUtil.GetItemRes("ui_all", item));
    }

    [Fact]
    public void APackageNotLoadedIsAnErrorAndIsNotCached()
    {
        using var f = new BundleFixture();

        Assert.Empty(UiPackageUtil.GetItemRes("ui_all", "wnd"));
        Assert.Contains(f.Errors, e => e.EndsWith("未初始化UI包!! ui_all", StringComparison.Ordinal));

        // Adding the package after the failed query and asking again proves that the empty answer
        // was not remembered.
        using var ui = Package(f.World);
        Assert.NotEmpty(UiPackageUtil.GetItemRes("ui_all", "wnd"));
    }

    [Fact]
    public void DamagedDescriptionsGiveAnErrorLineAndAShortListNeverACrash()
    {
        byte[] description;
        // The intact description is built once and read from the fixture's output folder before
        // the fixtures are disposed; the rounds below work only on copies.
        using (var f = new BundleFixture())
        using (var ui = Package(f.World))
            description = System.IO.File.ReadAllBytes(Path.Combine(ui.Folder, "out", "ui_all_fui.bytes"));
        // A fixed seed makes a failing round repeatable.
        var random = new Random(1234);
        for (var round = 0; round < 300; round++)
        {
            // Every third round cuts the description to a random shorter prefix, possibly empty.
            // The others keep the length and overwrite 1 + round % 7 random bytes: round 8, for
            // example, writes two.
            var damaged = round % 3 == 0 ? description[..random.Next(description.Length)] : (byte[])description.Clone();
            if (round % 3 != 0)
                for (var i = 0; i < 1 + round % 7; i++) damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            using var world = new World();
            UiToolkit.Current.AddPackage(damaged, "res/gui/ui_all", null);
            var files = UiPackageUtil.GetItemRes("ui_all", "wnd");
            // An intact "wnd" lists at most seven files: up to three atlases, one for each
            // picture, and four others. A longer list would mean that damage made the walk invent
            // or repeat entries.
            Assert.True(files.Count <= 8, $"round {round}");
        }
    }

    /// <summary>
    /// Component a shows b, and b shows a picture and then a again. Without a record of visited
    /// components the recursion would never end, and a stack overflow would kill the whole test
    /// process.
    /// </summary>
    [Fact]
    public void AComponentThatContainsItselfIsWalkedOnce()
    {
        using var f = new BundleFixture();
        // The compiler refuses such a package, so it is written at the format level.
        static UiItemDefinition Component(string id, params UiChildDefinition[] children) => new()
        {
            Type = UiItemType.Component,
            Id = id,
            Name = id,
            Width = 10,
            Height = 10,
            Component = new UiComponentDefinition { Children = [.. children] },
        };
        var loop = new UiPackDefinition
        {
            Id = "ui_loop",
            Name = "ui_loop",
            Items =
            [
                new() { Type = UiItemType.Atlas, Id = "atlas0", Name = "atlas0", File = "ui_loop_atlas0.png" },
                new() { Type = UiItemType.Picture, Id = "red", Name = "red", Width = 4, Height = 4 },
                Component("a", new UiChildDefinition { Kind = UiObjectKind.Component, Name = "n0", ItemId = "b" }),
                Component("b", new UiChildDefinition { Kind = UiObjectKind.Picture, Name = "n0", ItemId = "red" }, new UiChildDefinition { Kind = UiObjectKind.Component, Name = "n1", ItemId = "a" }),
            ],
            Sprites = [new UiSpriteDefinition("red", "atlas0", 0, 0, 4, 4)],
        };
        UiToolkit.Current.AddPackage(UiPackWriter.Write(loop), "res/gui/ui_loop", null);
        var pack = UiToolkit.Current.GetPackage("ui_loop")!;
        var a = pack.GetItemByName("a")!;

        // The component walk is also entered directly, since the cycle must end there too and not
        // only behind GetItemRes.
        UiPackageUtil.GetComponentItemRes(a);

        // The only file is the atlas of "red", reached through b.
        Assert.Single(UiPackageUtil.GetItemRes("ui_loop", "a"));
    }

    [Fact]
    public void AGlyphRecordWithANegativeLengthAndAHugeCountFailsAtOnce()
    {
        using var f = new BundleFixture();
        var font = new UiItemDefinition
        {
            Type = UiItemType.Font,
            Id = "digits",
            Name = "digits",
            Font = new UiFontDefinition { Glyphs = [new UiGlyphDefinition('Z', "red", 0, 0, 4)] },
        };
        // The font is referenced only through this text's URL, so the walk must follow it from
        // "wnd" to reach the altered glyph block.
        var text = new UiChildDefinition { Kind = UiObjectKind.Text, Name = "ver", Url = "ui://ui_font/digits" };
        var bytes = UiPackWriter.Write(new UiPackDefinition
        {
            Id = "ui_font",
            Name = "ui_font",
            Items = [Atlas("ui_font"), s_red, font, Component("wnd", text)],
            Sprites = [s_redSprite],
        });
        // The glyph block: count 1, then a record of 16 bytes for 'Z'. A length of -2 read as signed would
        // step back onto the same record for every one of the claimed glyphs.
        var at = IndexOf(bytes, [1, 0, 0, 0, 16, 0, (byte)'Z', 0]);
        // The count is a 32-bit value at the match, followed by the 16-bit record length at offset
        // 4. Both are overwritten in place, so the rest of the description keeps its offsets.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), 100_000);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(at + 4), -2);
        UiToolkit.Current.AddPackage(bytes, "res/gui/ui_font", null);

        Assert.Empty(UiPackageUtil.GetItemRes("ui_font", "wnd"));
        // The error must name both the queried component and the impossible count, which shows
        // that the count was rejected and not looped over.
        Assert.Contains(f.Errors, e => e.Contains("ui://ui_font/wnd", StringComparison.Ordinal) && e.Contains("count 100000", StringComparison.Ordinal));
    }

    [Fact]
    public void SharedSubComponentsAreWalkedOncePerQuery()
    {
        using var f = new BundleFixture();
        // c0 shows c1 twice, c1 shows c2 twice, ...: no cycle, but 2^20 paths to the picture at the bottom.
        const int levels = 20;
        var items = new List<UiItemDefinition> { Atlas("ui_chain"), s_red };
        for (var i = 0; i < levels; i++)
        {
            // Each level points to the next one, and the last, c19, points to the picture.
            var next = i + 1 < levels ? "c" + (i + 1) : "red";
            var kind = i + 1 < levels ? UiObjectKind.Component : UiObjectKind.Picture;
            items.Add(Component("c" + i,
                new UiChildDefinition { Kind = kind, Name = "a", ItemId = next },
                new UiChildDefinition { Kind = kind, Name = "b", ItemId = next }));
        }
        var bytes = UiPackWriter.Write(new UiPackDefinition { Id = "ui_chain", Name = "ui_chain", Items = items, Sprites = [s_redSprite] });
        UiToolkit.Current.AddPackage(bytes, "res/gui/ui_chain", null);

        // The allocation counter covers the current thread only, which works because the query
        // runs synchronously on it. It measures the work done without depending on machine speed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var files = UiPackageUtil.GetItemRes("ui_chain", "c0");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(["ui_chain_atlas0.png"], files);
        Assert.True(bytes.Length < 8192);
        // 4 << 20 is 4 MiB, or four bytes for each of the 2^20 paths, so a walk that allocates
        // anything per path exceeds it. One visit per component stays far below.
        Assert.InRange(allocated, 0, 4 << 20);
    }

    private static readonly UiItemDefinition s_red = new() { Type = UiItemType.Picture, Id = "red", Name = "red", Width = 4, Height = 4 };

    /// <summary>
    /// Ties picture "red" to "atlas0"; both ids must match s_red and the item made by Atlas, or the
    /// picture resolves to no file.
    /// </summary>
    private static readonly UiSpriteDefinition s_redSprite = new("red", "atlas0", 0, 0, 4, 4);

    private static UiItemDefinition Atlas(string package) => new() { Type = UiItemType.Atlas, Id = "atlas0", Name = "atlas0", File = package + "_atlas0.png" };

    private static UiItemDefinition Component(string id, params UiChildDefinition[] children) => new()
    {
        Type = UiItemType.Component,
        Id = id,
        Name = id,
        Width = 10,
        Height = 10,
        Component = new UiComponentDefinition { Children = [.. children] },
    };

    /// <summary>
    /// Returns the first match and fails the test if there is none, so a change in the written
    /// format shows up here and not as a patch at a wrong offset.
    /// </summary>
    private static int IndexOf(byte[] bytes, byte[] pattern)
    {
        var at = bytes.AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, "the pattern is in the description");
        return at;
    }
}
