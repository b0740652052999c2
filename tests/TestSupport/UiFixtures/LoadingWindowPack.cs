using Tamber.Content.UiPackages.Description;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.TestSupport.UiFixtures;

/// <summary>
/// A package shaped like the loading window: a view with controllers "tips" and "status_C", a progress
/// group with two bars, a message box with two buttons, a clip, a picture font, a list and loaders.
/// </summary>
public static class LoadingWindowPack
{
    public const string Name = "ui_loading";
    public const string Id = "ldg01";
    public const string View = "wnd_KVT_loading_denglu";
    /// <summary>
    /// Hook matches this file under "res/gui/" as a literal; changing only the constant would make
    /// the hook answer null for the atlas.
    /// </summary>
    public const string AtlasFile = "ui_loading_atlas0.png";
    public const string SoundFile = "ui_loading_click.ogg";

    /// <summary>
    /// Fills the item and sprite lists from the simplest resources up to the view, which refers to
    /// the earlier ones by id or address.
    /// </summary>
    public static UiPackDefinition Definition()
    {
        var sprites = new List<UiSpriteDefinition>();
        // The sound's id "snd" differs from its name "click", and the buttons address it by the
        // name.
        var items = new List<UiItemDefinition>
        {
            new() { Type = UiItemType.Atlas, Id = "atlas0", Name = "atlas0", File = AtlasFile, Width = 256, Height = 256 },
            new() { Type = UiItemType.Sound, Id = "snd", Name = "click", File = SoundFile },
        };
        // Adds a picture as a pair: the item that others refer to, and a sprite of the same id
        // that gives its rectangle in "atlas0". Rectangles must stay inside 256 by 256 and clear
        // of each other.
        void Picture(string id, int x, int y, int w, int h, Dictionary<string, string>? variants = null)
        {
            items.Add(new UiItemDefinition { Type = UiItemType.Picture, Id = id, Name = id, Width = w, Height = h, Variants = variants ?? [] });
            sprites.Add(new UiSpriteDefinition(id, "atlas0", x, y, w, h));
        }
        // The variant "en" leads to "bg_en", a picture of its own, and "en" must also stand in the
        // package's Branches below.
        Picture("bg", 0, 0, 64, 64, new() { ["en"] = "bg_en" });
        Picture("bg_en", 64, 0, 64, 64);
        Picture("bar_fill", 0, 64, 100, 8);
        Picture("icon_a", 128, 0, 32, 32);
        Picture("icon_b", 160, 0, 32, 32);

        var frames = new List<UiClipFrameDefinition>();
        // The clip's frames are bare sprites with no picture item. They lie side by side in the
        // row at y 128: "spin_3" starts at x 48 and ends at 64.
        for (var i = 0; i < 4; i++)
        {
            sprites.Add(new UiSpriteDefinition("spin_" + i, "atlas0", i * 16, 128, 16, 16));
            frames.Add(new UiClipFrameDefinition(0, 0, 16, 16, 0, "spin_" + i));
        }
        items.Add(new UiItemDefinition { Type = UiItemType.Clip, Id = "spin", Name = "spin", Width = 16, Height = 16, Clip = new UiClipDefinition { IntervalMs = 100, Frames = frames } });

        var glyphs = new List<UiGlyphDefinition>();
        // The counter is a char, so it serves as glyph, id suffix and offset at once: '7' gives
        // "digit7" at x (55 - 48) * 10 = 70.
        for (var c = '0'; c <= '9'; c++)
        {
            Picture("digit" + c, (c - '0') * 10, 160, 10, 16);
            glyphs.Add(new UiGlyphDefinition(c, "digit" + c, 0, 0, 10));
        }
        items.Add(new UiItemDefinition { Type = UiItemType.Font, Id = "digits", Name = "digits", Font = new UiFontDefinition { Size = 16, LineHeight = 16, Glyphs = glyphs } });

        // The child named "bg" shows the item "bar_fill" here, not the picture "bg"; child names
        // and item ids are separate.
        items.Add(Component("btn", UiObjectKind.Button, 200, 60,
            [new UiControllerDefinition("button", ["up", "down"])],
            Child(UiObjectKind.Picture, "bg", 0, 0, 200, 60, item: "bar_fill"),
            new UiChildDefinition { Kind = UiObjectKind.Text, Name = "title", Width = 200, Height = 30, Align = UiAlign.Center },
            new UiChildDefinition { Kind = UiObjectKind.Loader, Name = "icon", Width = 32, Height = 32, Fill = UiFill.Fit }));
        items.Add(Component("bar", UiObjectKind.ProgressBar, 400, 20, [],
            Child(UiObjectKind.Picture, "bar", 0, 0, 400, 20, item: "bar_fill")));
        items.Add(Component("anim", UiObjectKind.Component, 20, 20, [],
            new UiChildDefinition { Kind = UiObjectKind.Graph, Name = "n0", Width = 20, Height = 20, Color = Color.Red }));
        items.Add(Component("bar2", UiObjectKind.ProgressBar, 400, 20, [new UiControllerDefinition("status", ["show", "hide"])],
            Child(UiObjectKind.Picture, "bar", 0, 0, 400, 20, item: "bar_fill"),
            Child(UiObjectKind.Component, "n3", 0, 0, 20, 20, item: "anim")));
        // The rows fit the height of 100: bars at 0 to 20 and 40 to 60, the title at 70 to 100.
        items.Add(Component("progress", UiObjectKind.Component, 600, 100, [],
            Bar("bar", "bar", 0), Bar("bar2", "bar2", 40),
            new UiChildDefinition { Kind = UiObjectKind.Text, Name = "title", Y = 70, Width = 600, Height = 30, Text = "0%" }));
        // The box is itself of kind Button, which is why its use in the view can carry a button
        // sound. Its two buttons are 200 wide at x 50 and 350, leaving 50 at either side.
        items.Add(Component("tipbox", UiObjectKind.Button, 600, 400, [],
            Child(UiObjectKind.Picture, "bg", 0, 0, 600, 400, item: "bg"),
            new UiChildDefinition { Kind = UiObjectKind.Text, Name = "tips", Width = 600, Height = 200, Text = "" },
            new UiChildDefinition { Kind = UiObjectKind.Loader, Name = "icon", X = 284, Y = 10, Width = 32, Height = 32 },
            Button("btn_confirm", 50, 300, "OK"),
            Button("btn_cancel", 350, 300, "Cancel")));

        // Both gears name a controller and its pages by string, so these names must match: "n8"
        // lists only the page "show" of "tips", and "logo" has one icon for each page of
        // "status_C". The text "ver" uses the picture font, which has glyphs for 0 to 9 only.
        // Centred children follow from the width of 720, as in (720 - 32) / 2 = 344 for the logo.
        items.Add(Component(View, UiObjectKind.Component, 720, 1280,
            [new UiControllerDefinition("tips", ["hide", "show"]), new UiControllerDefinition("status_C", ["yes", "no"], 1)],
            Child(UiObjectKind.Picture, "bg", 0, 0, 720, 1280, item: "bg"),
            Child(UiObjectKind.Clip, "spin", 352, 600, 16, 16, item: "spin"),
            Child(UiObjectKind.Component, "progress_loading", 60, 1000, 600, 100, item: "progress"),
            new UiChildDefinition
            {
                Kind = UiObjectKind.Component,
                Name = "n8",
                ItemId = "tipbox",
                X = 60,
                Y = 400,
                Width = 600,
                Height = 400,
                Button = new UiButtonDefinition { Sound = "ui://ui_loading/click" },
                Gears = [new UiGearDefinition(UiFormat.DisplayGear, "tips", [new UiGearPage("show")])],
            },
            new UiChildDefinition { Kind = UiObjectKind.Text, Name = "ver", X = 10, Y = 10, Width = 200, Height = 16, Url = "ui://ui_loading/digits", Text = "1024" },
            new UiChildDefinition
            {
                Kind = UiObjectKind.List,
                Name = "list",
                X = 500,
                Y = 100,
                Width = 200,
                Height = 300,
                Gap = 4,
                DefaultItem = "ui://ui_loading/btn",
                Entries = [new(null, "one", null), new(null, "two", "ui://ui_loading/icon_a"), new(null, "three", null)],
            },
            new UiChildDefinition { Kind = UiObjectKind.ModelLoader, Name = "model", Width = 100, Height = 100, Url = "models/hero" },
            new UiChildDefinition
            {
                Kind = UiObjectKind.Loader,
                Name = "logo",
                X = 344,
                Y = 200,
                Width = 32,
                Height = 32,
                Url = "ui://ui_loading/icon_b",
                Gears = [new UiGearDefinition(UiFormat.IconGear, "status_C", [new UiGearPage("yes", Icon: "ui://ui_loading/icon_a"), new UiGearPage("no", Icon: "ui://ui_loading/icon_b")])],
            }));

        return new UiPackDefinition { Id = Id, Name = Name, Branches = ["en"], Items = items, Sprites = sprites };
    }

    public static byte[] Bytes() => UiPackWriter.Write(Definition());

    /// <summary>A hook that answers the description, a blank atlas and the click sound for "res/gui/ui_loading…", in the owner-release mode, and records the calls.</summary>
    public static UiResourceHook Hook(List<string> calls, Texture atlas, byte[]? description = null, object? clickSound = null)
    {
        // Worked out once, outside the lambda, so repeated requests get the same array. Passing a
        // description replaces the built one, for instance to try other package contents.
        var bytes = description ?? Bytes();
        return (string name, string extension, Type kind, out UiRelease release) =>
        {
            // Recorded before the answer is chosen, so requests that get null are listed too. An
            // entry reads like "res/gui/ui_loading_atlas0|.png|Texture".
            calls.Add($"{name}|{extension}|{kind.Name}");
            release = UiRelease.Owner;
            // Matches the joined path, so it does not matter where the caller splits off the
            // extension, and the requested kind plays no part. Other paths, such as the view's
            // "models/hero", get null, as does the sound when no clickSound was given.
            return (name + extension) switch
            {
                "res/gui/ui_loading_fui.bytes" => bytes,
                "res/gui/ui_loading_atlas0.png" => atlas,
                "res/gui/ui_loading_click.ogg" => clickSound,
                _ => null,
            };
        };
    }

    /// <summary>
    /// Four bytes for each pixel, all zero: 256 * 256 * 4 = 262144. The size has to agree with the
    /// atlas item in Definition.
    /// </summary>
    public static Texture BlankAtlas() => new(256, 256, new byte[256 * 256 * 4]) { Name = "ui_loading_atlas0" };

    /// <summary>
    /// For children that show another item of the package; texts, graphs and loaders have no item
    /// id and are written out in place.
    /// </summary>
    private static UiChildDefinition Child(UiObjectKind kind, string name, int x, int y, int w, int h, string item) =>
        new() { Kind = kind, Name = name, ItemId = item, X = x, Y = y, Width = w, Height = h };

    /// <summary>
    /// Leaves X at its default, and repeats the 400 by 20 size of the "bar" and "bar2" components.
    /// </summary>
    private static UiChildDefinition Bar(string name, string item, int y) =>
        new() { Kind = UiObjectKind.Component, Name = name, ItemId = item, Y = y, Width = 400, Height = 20, ProgressBar = new UiProgressBarDefinition(100, 0) };

    /// <summary>
    /// Places the shared "btn" component at its own size of 200 by 60, with the title, icons and
    /// sound set on the placement, so both message box buttons reuse one item.
    /// </summary>
    private static UiChildDefinition Button(string name, int x, int y, string title) => new()
    {
        Kind = UiObjectKind.Component,
        Name = name,
        ItemId = "btn",
        X = x,
        Y = y,
        Width = 200,
        Height = 60,
        Button = new UiButtonDefinition { Title = title, Icon = "ui://ui_loading/icon_a", SelectedIcon = "ui://ui_loading/icon_b", TitleColor = Color.White, TitleFontSize = 20, Sound = "ui://ui_loading/click" },
    };

    private static UiItemDefinition Component(string id, UiObjectKind kind, int w, int h, List<UiControllerDefinition> controllers, params UiChildDefinition[] children) => new()
    {
        Type = UiItemType.Component,
        Id = id,
        Name = id,
        Kind = kind,
        Width = w,
        Height = h,
        Component = new UiComponentDefinition { Controllers = controllers, Children = [.. children] },
    };
}
