using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;

namespace Tamber.Content.UiPackages.Description;

/// <summary>Encodes one child record of a component.</summary>
internal static class UiChildWriter
{
    public static byte[] Write(UiChildDefinition c, UiStringTable strings)
    {
        var blocks = new UiBlockWriter?[c.Transform == null ? UiFormat.ChildBlockCount : UiFormat.ChildTransformBlock + 1];
        if (c.Transform is { } t)
            blocks[UiFormat.ChildTransformBlock] = new UiBlockWriter(strings).Single(t.Rotation).Single(t.ScaleX).Single(t.ScaleY).Single(t.PivotX).Single(t.PivotY).Single(t.SkewX).Single(t.SkewY);
        blocks[UiFormat.ChildHeaderBlock] = new UiBlockWriter(strings)
            .Byte((byte)c.Kind).String(c.ItemId).String(c.PackageId).String(c.Name)
            .Int32(c.X).Int32(c.Y).Int32(c.Width).Int32(c.Height).Bool(c.Visible);
        if (c.Gears.Count > 0) blocks[UiFormat.ChildGearsBlock] = Gears(c.Gears, strings);
        blocks[UiFormat.ChildContentBlock] = Content(c, strings);
        if (c.Button is { } b)
        {
            var w = new UiBlockWriter(strings).Byte((byte)UiObjectKind.Button)
                .String(b.Title).String(b.SelectedTitle).String(b.Icon).String(b.SelectedIcon)
                .Bool(b.TitleColor.HasValue);
            if (b.TitleColor is { } color) w.UInt32(UiColorCode.Encode(color));
            blocks[UiFormat.ChildExtensionBlock] = w.Int32(b.TitleFontSize).Single(b.SoundVolume).String(b.Sound).Bool(b.Selected);
        }
        else if (c.ProgressBar is { } p)
        {
            blocks[UiFormat.ChildExtensionBlock] = new UiBlockWriter(strings).Byte((byte)UiObjectKind.ProgressBar).Int32(p.Max).Int32(p.Value);
        }
        else if (c.Slider is { } s)
        {
            blocks[UiFormat.ChildExtensionBlock] = new UiBlockWriter(strings).Byte((byte)UiObjectKind.Slider).Single(s.Min).Single(s.Max).Single(s.Value).Bool(s.WholeNumbers);
        }
        if (c.Scroll is { } scroll)
            blocks[UiFormat.ChildScrollBlock] = new UiBlockWriter(strings).Byte((byte)scroll.Direction).String(scroll.VerticalBar).String(scroll.HorizontalBar);
        if (c.Kind == UiObjectKind.List)
        {
            var w = new UiBlockWriter(strings).String(c.DefaultItem).UInt16(c.Entries.Count);
            foreach (var e in c.Entries) w.String(e.Url).String(e.Title).String(e.Icon);
            blocks[UiFormat.ChildListBlock] = w;
        }
        return UiBlockWriter.Record(blocks);
    }

    private static UiBlockWriter Gears(List<UiGearDefinition> gears, UiStringTable strings)
    {
        // The count is 8-bit, so more than 255 gears throw.
        var w = new UiBlockWriter(strings).Byte(gears.Count);
        foreach (var g in gears)
        {
            w.Byte(g.Gear).String(g.Controller).UInt16(g.Pages.Count);
            foreach (var p in g.Pages)
            {
                w.String(p.Page);
                // The gear number written above decides the size of a page entry: a position adds
                // eight bytes, an icon a two-byte string index, and other gears have the page name
                // alone.
                if (g.Gear == UiFormat.PositionGear) w.Int32(p.X).Int32(p.Y);
                else if (g.Gear == UiFormat.IconGear) w.String(p.Icon);
            }
        }
        return w;
    }

    /// <summary>
    /// Returns null for kinds without an arm, such as Component, which leaves the block absent. The
    /// order of calls in an arm is the stored layout.
    /// </summary>
    private static UiBlockWriter? Content(UiChildDefinition c, UiStringTable strings)
    {
        var w = new UiBlockWriter(strings);
        return c.Kind switch
        {
            UiObjectKind.Picture => w.UInt32(UiColorCode.Encode(c.Color)),
            UiObjectKind.Clip => w.Bool(c.Playing).UInt32(UiColorCode.Encode(c.Color)),
            UiObjectKind.Graph => w.UInt32(UiColorCode.Encode(c.Color)),
            UiObjectKind.Loader => w.String(c.Url).Byte((byte)c.Fill).UInt32(UiColorCode.Encode(c.Color)),
            UiObjectKind.Text => w.String(c.Url).Int32(c.FontSize).UInt32(UiColorCode.Encode(c.Color)).Byte((byte)c.Align).String(c.Text),
            UiObjectKind.TextInput => w.String(c.Url).Int32(c.FontSize).UInt32(UiColorCode.Encode(c.Color)).Byte((byte)c.Align).String(c.Text).Int32(c.MaxLength),
            UiObjectKind.List => w.Byte((byte)c.Layout).Int32(c.Gap),
            UiObjectKind.ModelLoader => w.String(c.Url),
            _ => null,
        };
    }
}
