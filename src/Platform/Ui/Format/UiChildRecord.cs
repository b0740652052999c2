using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui.Format;

/// <summary>
/// One child record of a component (docs/formats.md, "Child record"): the header is read at once, the
/// other blocks when asked for (null or empty when the record lacks them). Every read stays inside the record.
/// </summary>
public sealed class UiChildRecord
{
    /// <summary>
    /// Its position is shared by the Read methods and stays wherever the last one stopped, so a new
    /// method must seek before it reads.
    /// </summary>
    private readonly UiDataReader _record;

    private UiChildRecord(UiDataReader record)
    {
        _record = record;
        // The header is the one block a record cannot do without; the reads below must keep the
        // stored order, since each starts where the one before ended.
        if (!record.Seek(0, UiFormat.ChildHeaderBlock)) throw record.Malformed("a child record has no header block");
        // The cast accepts any byte: an undefined kind is not rejected here and simply gets no
        // content from ReadContent.
        Kind = (UiObjectKind)record.ReadByte();
        ItemId = record.ReadString();
        PackageId = record.ReadString();
        Name = record.ReadString() ?? "";
        X = record.ReadInt32();
        Y = record.ReadInt32();
        Width = record.ReadInt32();
        Height = record.ReadInt32();
        Visible = record.ReadBool();
    }

    public UiObjectKind Kind { get; }

    /// <summary>The item the child shows (pictures, clips, components).</summary>
    public string? ItemId { get; }

    /// <summary>The package holding <see cref="ItemId"/>; null for the component's own package.</summary>
    public string? PackageId { get; }

    /// <summary>
    /// A null string in the record becomes an empty name, so this is not null.
    /// </summary>
    public string Name { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public bool Visible { get; }

    /// <summary>The children of a component item's data, in order.</summary>
    public static IEnumerable<UiChildRecord> ReadAll(UiDataReader componentData)
    {
        // As an iterator, this reads nothing and throws nothing until it is enumerated, and a
        // second enumeration parses the block again into new objects.
        if (!componentData.Seek(0, UiFormat.ChildrenBlock)) yield break;
        var count = componentData.ReadCount16(UiFormat.ShortRecordHead);
        // The next record is read from wherever componentData then stands, so a caller that seeks
        // in it between two children loses the place; collect the records first in that case.
        for (var i = 0; i < count; i++) yield return new UiChildRecord(componentData.ReadShortRecord());
    }

    /// <summary>
    /// Kind from the header decides how the bytes are understood, as the block does not repeat it.
    /// </summary>
    public UiChildContent? ReadContent()
    {
        if (!_record.Seek(0, UiFormat.ChildContentBlock)) return null;
        var r = _record;
        // Initializers run in written order, so the order of the properties is the stored order: a
        // loader is address, fill byte, then colour. Swapping two lines would misread the data
        // without a compile error. Kinds with no case give null even when the block exists.
        return Kind switch
        {
            UiObjectKind.Picture or UiObjectKind.Graph => new UiChildContent { Color = UiColorCode.Read(r) },
            UiObjectKind.Clip => new UiChildContent { Playing = r.ReadBool(), Color = UiColorCode.Read(r) },
            UiObjectKind.Loader => new UiChildContent { Url = r.ReadString(), Fill = (UiFill)r.ReadByte(), Color = UiColorCode.Read(r) },
            UiObjectKind.Text => new UiChildContent
            {
                Url = r.ReadString(),
                FontSize = r.ReadInt32(),
                Color = UiColorCode.Read(r),
                Align = (UiAlign)r.ReadByte(),
                Text = r.ReadString(),
            },
            UiObjectKind.TextInput => new UiChildContent
            {
                Url = r.ReadString(),
                FontSize = r.ReadInt32(),
                Color = UiColorCode.Read(r),
                Align = (UiAlign)r.ReadByte(),
                Text = r.ReadString(),
                MaxLength = r.ReadInt32(),
            },
            UiObjectKind.List => new UiChildContent { Layout = (UiListLayout)r.ReadByte(), Gap = r.ReadInt32() },
            UiObjectKind.ModelLoader => new UiChildContent { Url = r.ReadString() },
            _ => null,
        };
    }

    /// <summary>The extension block when it holds a button's part.</summary>
    public UiButtonDefinition? ReadButton()
    {
        // On success the reader stands just after the kind byte, where the button's fields begin,
        // so nothing may read or seek in between.
        if (!SeekExtension(UiObjectKind.Button)) return null;
        var r = _record;
        // Read in stored order. The title colour has a flag before it, and its four bytes are read
        // only when the flag is true; otherwise the font size follows the flag directly.
        return new UiButtonDefinition
        {
            Title = r.ReadString(),
            SelectedTitle = r.ReadString(),
            Icon = r.ReadString(),
            SelectedIcon = r.ReadString(),
            TitleColor = r.ReadBool() ? UiColorCode.Read(r) : null,
            TitleFontSize = r.ReadInt32(),
            SoundVolume = r.ReadSingle(),
            Sound = r.ReadString(),
            Selected = r.ReadBool(),
        };
    }

    /// <summary>The extension block when it holds a progress bar's part.</summary>
    public UiProgressBarDefinition? ReadProgressBar() =>
        SeekExtension(UiObjectKind.ProgressBar) ? new UiProgressBarDefinition(_record.ReadInt32(), _record.ReadInt32()) : null;

    /// <summary>The extension block when it holds a slider's part.</summary>
    public UiSliderDefinition? ReadSlider() =>
        SeekExtension(UiObjectKind.Slider) ? new UiSliderDefinition(_record.ReadSingle(), _record.ReadSingle(), _record.ReadSingle(), _record.ReadBool()) : null;

    /// <summary>The scroll block, present when a component or list child scrolls.</summary>
    public UiScrollDefinition? ReadScroll()
    {
        if (!_record.Seek(0, UiFormat.ChildScrollBlock)) return null;
        var direction = (UiScrollDirection)_record.ReadByte();
        // A cast from a byte can give a value the enum does not define, so it is stopped here
        // before it reaches a definition.
        if (!Enum.IsDefined(direction)) throw _record.Malformed($"child '{Name}' scrolls in unknown direction {(int)direction}");
        return new UiScrollDefinition(direction, _record.ReadString(), _record.ReadString());
    }

    /// <summary>The transform block, present when the child is turned, scaled, skewed or pivoted; numbers that are not finite make the description malformed.</summary>
    public UiTransformDefinition? ReadTransform()
    {
        if (!_record.Seek(0, UiFormat.ChildTransformBlock)) return null;
        var r = _record;
        var t = new UiTransformDefinition(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        if (!t.IsFinite)
            throw _record.Malformed($"child '{Name}' has a transform that is not finite");
        return t;
    }

    /// <summary>
    /// Null means there is no list block; a block with a count of zero gives a list with no
    /// entries.
    /// </summary>
    public UiChildList? ReadList()
    {
        if (!_record.Seek(0, UiFormat.ChildListBlock)) return null;
        var defaultItem = _record.ReadString();
        // An entry is three string references of 2 bytes, so 6 bytes is the least size handed over
        // with the count.
        var entries = new UiListEntryDefinition[_record.ReadCount16(3 * UiFormat.StringSize)];
        for (var i = 0; i < entries.Length; i++) entries[i] = new UiListEntryDefinition(_record.ReadString(), _record.ReadString(), _record.ReadString());
        return new UiChildList(defaultItem, entries);
    }

    /// <summary>The gears, leaving out those that name no controller.</summary>
    public IReadOnlyList<UiGearDefinition> ReadGears()
    {
        if (!_record.Seek(0, UiFormat.ChildGearsBlock)) return [];
        var r = _record;
        var gears = new List<UiGearDefinition>();
        // The gear count is a single byte, so at most 255 gears, while the page count below takes
        // 16 bits.
        int count = r.ReadByte();
        for (var i = 0; i < count; i++)
        {
            int number = r.ReadByte();
            var controller = r.ReadString();
            // The 2 bytes given here cover just the page name, the part that pages of every gear
            // have.
            var pages = new UiGearPage[r.ReadCount16(UiFormat.StringSize)];
            for (var p = 0; p < pages.Length; p++)
            {
                var page = r.ReadString() ?? "";
                // What follows the page name depends on the gear: two integers for position, a
                // string for an icon, nothing for others. A new gear with page data needs its own
                // case, or its bytes would be taken for the next page's name.
                pages[p] = number switch
                {
                    UiFormat.PositionGear => new UiGearPage(page, r.ReadInt32(), r.ReadInt32()),
                    UiFormat.IconGear => new UiGearPage(page, Icon: r.ReadString()),
                    _ => new UiGearPage(page),
                };
            }
            // The check comes after the pages are read, because a gear left out must still be read
            // past for the next one to start at the right byte.
            if (controller != null) gears.Add(new UiGearDefinition(number, controller, pages));
        }
        return gears;
    }

    /// <summary>
    /// Compares the kind stored in the extension block itself, not the header's Kind. A missing
    /// block gives false before any byte is read.
    /// </summary>
    private bool SeekExtension(UiObjectKind kind) =>
        _record.Seek(0, UiFormat.ChildExtensionBlock) && (UiObjectKind)_record.ReadByte() == kind;
}
