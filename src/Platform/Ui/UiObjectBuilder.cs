/*
 * Turns the binary data of package items into display objects, recursing through components whose
 * child records name further items. Build picks a maker by item type; BuildComponent reads
 * controllers and then child records, and BuildChild creates a child, through Build again when it
 * names a clip or component item, and applies the record's blocks. Reading is positional: Seek
 * finds a block and its fields are consumed in stored order, so a read added, dropped or moved
 * shifts those after it. Nested calls share the depth and object counters.
 */
using Tamber.Platform.Ui.Format;

namespace Tamber.Platform.Ui;

/// <summary>Makes display objects from package items; malformed data throws <see cref="InvalidDataException"/>.</summary>
internal sealed class UiObjectBuilder(UiToolkit toolkit)
{
    /// <summary>Deeper nesting means a component that contains itself, directly or through others.</summary>
    public const int MaxDepth = 32;

    /// <summary>More objects from one item means data built to explode (items that each hold several copies of the next).</summary>
    public const int MaxObjects = 100_000;

    private int _depth;
    /// <summary>
    /// Counts child records over the whole outermost build, nested components included; the
    /// outermost object itself is not counted.
    /// </summary>
    private int _objects;

    /// <summary>Nesting level of the build in progress; 0 when none runs.</summary>
    public int Depth => _depth;

    /// <summary>
    /// Builds the requested item's branch variant, so name, size and error messages come from the
    /// variant. UiToolkit.CreateObject called while a build runs comes back here with the depth
    /// above 0, so it counts toward the same limits and its exceptions pass up to the outermost
    /// caller.
    /// </summary>
    public UiObject Build(UiPackItem requested)
    {
        var item = requested.BranchVariant;
        // Only an outermost call resets the total; a reset in nested calls would let multiplying
        // items slip past the limit.
        if (_depth == 0) _objects = 0;
        if (++_depth > MaxDepth)
        {
            // Level 32 still builds and level 33 throws. The throw is outside the try, so the
            // finally block does not give this level back.
            _depth--;
            throw new InvalidDataException($"UI package '{item.Pack.Name}': components nest deeper than {MaxDepth} levels at item '{item.Name}' (does a component contain itself?).");
        }
        try
        {
            UiObject result = item.Type switch
            {
                UiItemType.Picture => Picture(item),
                UiItemType.Clip => BuildClip(item),
                UiItemType.Component => BuildComponent(item),
                _ => throw new InvalidDataException($"UI package '{item.Pack.Name}': item '{item.Name}' of type {item.Type} cannot be shown."),
            };
            result.Item = item;
            // For a child, BuildChild later replaces this name and size with its record's: an item
            // of 200 by 50 placed at 300 by 60 ends as 300 by 60.
            result.Name = item.Name;
            result.SetSize(item.Width, item.Height);
            return result;
        }
        finally
        {
            // Runs on failure too: the toolkit keeps one builder, and a leftover level would stop
            // the next outermost call from being recognised as one.
            _depth--;
        }
    }

    private UiPicture Picture(UiPackItem item)
    {
        var picture = new UiPicture(toolkit) { Sprite = item.Pack.GetSprite(item.Id) };
        var r = item.OpenData();
        // CreateChild passes whatever item a picture child names, while Build passes only
        // pictures, so the type is checked before the grid is sought. Without the block Grid stays
        // null.
        if (item.Type == UiItemType.Picture && r.Seek(0, UiFormat.GridBlock))
            picture.Grid = new Rendering.RectF(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        return picture;
    }

    private UiClip BuildClip(UiPackItem item)
    {
        var clip = new UiClip(toolkit);
        var r = item.OpenData();
        if (r.Seek(0, UiFormat.SettingsBlock))
        {
            // Stored in thousandths: 250 becomes 0.25, and a negative value becomes 0.
            clip.Interval = Math.Max(0, r.ReadInt32()) / 1000f;
            clip.Loop = r.ReadBool();
        }
        var frames = new List<UiClip.ClipFrame>();
        if (r.Seek(0, UiFormat.FramesBlock))
        {
            var count = r.ReadUInt16();
            for (var i = 0; i < count; i++)
            {
                var length = r.ReadUInt16();
                var start = r.Position;
                int x = r.ReadInt32(), y = r.ReadInt32(), w = r.ReadInt32(), h = r.ReadInt32(), delay = r.ReadInt32();
                // A frame without a sprite id is kept with a null sprite, so its delay stays in
                // the sequence.
                var sprite = r.ReadString() is { } id ? item.Pack.GetSprite(id) : null;
                frames.Add(new UiClip.ClipFrame(sprite, x, y, w, h, Math.Max(0, delay) / 1000f));
                // The length counts from just after its own two bytes. With the length field at
                // 100, start is 102, and a length of 30 puts the next frame at 132, however much
                // of this one was read.
                r.Position = start + length;
            }
        }
        clip.SetFrames([.. frames]);
        return clip;
    }

    private UiComponent BuildComponent(UiPackItem item)
    {
        UiComponent component = item.ObjectKind switch
        {
            UiObjectKind.Button => new UiButton(toolkit),
            UiObjectKind.ProgressBar => new UiProgressBar(toolkit),
            _ => new UiComponent(toolkit),
        };
        var r = item.OpenData();
        // Controllers must exist before the children are read, because ReadGears looks them up on
        // this component by name.
        if (r.Seek(0, UiFormat.ControllersBlock))
        {
            var count = r.ReadUInt16();
            for (var i = 0; i < count; i++)
            {
                var name = r.ReadString() ?? "";
                var pages = new string[r.ReadUInt16()];
                for (var p = 0; p < pages.Length; p++) pages[p] = r.ReadString() ?? "";
                component.AddController(name, pages, r.ReadUInt16());
            }
        }
        if (r.Seek(0, UiFormat.ChildrenBlock))
        {
            var count = r.ReadUInt16();
            for (var i = 0; i < count; i++)
            {
                var length = r.ReadUInt16();
                var start = r.Position;
                component.AddChild(BuildChild(item, component, r, start));
                // BuildChild seeks around inside the record and can leave the reader anywhere in
                // it; this puts it on the next record.
                r.Position = start + length;
            }
        }
        // Waits until the children are added, since their gears are attached only while BuildChild
        // runs.
        foreach (var c in component.Controllers) component.ApplyController(c);
        if (component is UiProgressBar bar) bar.Update();
        return component;
    }

    private UiObject BuildChild(UiPackItem owner, UiComponent parent, UiDataReader r, int start)
    {
        if (!r.Seek(start, UiFormat.ChildHeaderBlock))
            throw new InvalidDataException($"UI package '{owner.Pack.Name}', item '{owner.Name}': a child record has no header block.");
        // Checked before the child is created, so the build stops at record 100,001 without making
        // its object.
        if (++_objects > MaxObjects)
            throw new InvalidDataException($"UI package '{owner.Pack.Name}': item '{owner.Name}' makes more than {MaxObjects} objects.");
        var kind = (UiObjectKind)r.ReadByte();
        var itemId = r.ReadString();
        var packageId = r.ReadString();
        var name = r.ReadString() ?? "";
        int x = r.ReadInt32(), y = r.ReadInt32(), w = r.ReadInt32(), h = r.ReadInt32();
        var visible = r.ReadBool();

        // Without a package id the item is sought in the owner's package. A missing item id,
        // package or item all give null, which CreateChild handles by kind.
        var childItem = itemId == null ? null : (packageId == null ? owner.Pack : toolkit.GetPackageById(packageId))?.GetItemById(itemId);
        var obj = CreateChild(kind, childItem, owner, name);
        obj.Name = name;
        obj.SetPosition(x, y);
        obj.SetSize(w, h);
        obj.Visible = visible;
        if (r.Seek(start, UiFormat.ChildContentBlock)) ReadContent(obj, r);
        if (r.Seek(start, UiFormat.ChildExtensionBlock)) ReadExtension(obj, r);
        // Entries follow the content block, so the list's layout and gap are already set when
        // entries are added.
        if (obj is UiList list && r.Seek(start, UiFormat.ChildListBlock)) ReadEntries(list, r);
        if (r.Seek(start, UiFormat.ChildGearsBlock)) ReadGears(obj, parent, r);
        return obj;
    }

    /// <summary>
    /// Buttons and progress bars arrive as Component children, and the item's ObjectKind picks
    /// their class in BuildComponent. A missing item still gives an empty object, while an unlisted
    /// kind throws and fails the whole build.
    /// </summary>
    private UiObject CreateChild(UiObjectKind kind, UiPackItem? item, UiPackItem owner, string name)
    {
        switch (kind)
        {
            case UiObjectKind.Picture:
                if (item == null) return new UiPicture(toolkit);
                // Bypasses Build, so the branch variant is resolved here and no nesting level is
                // used.
                var picture = Picture(item.BranchVariant);
                picture.Item = item.BranchVariant;
                return picture;
            case UiObjectKind.Clip:
            case UiObjectKind.Component:
                if (item != null) return Build(item);
                toolkit.Log($"UI package '{owner.Pack.Name}', item '{owner.Name}': child '{name}' names an item that is not loaded; it stays empty.");
                return kind == UiObjectKind.Clip ? new UiClip(toolkit) : new UiComponent(toolkit);
            case UiObjectKind.Graph: return new UiGraph(toolkit);
            case UiObjectKind.Loader: return new UiLoader(toolkit);
            case UiObjectKind.Text: return new UiText(toolkit);
            case UiObjectKind.List: return new UiList(toolkit);
            case UiObjectKind.ModelLoader: return new UiModelLoader(toolkit);
            default:
                throw new InvalidDataException($"UI package '{owner.Pack.Name}', item '{owner.Name}': child '{name}' has unknown kind {(int)kind}.");
        }
    }

    /// <summary>
    /// Chooses the layout by the object actually made, not by the stored kind; types without a case
    /// read nothing.
    /// </summary>
    private static void ReadContent(UiObject obj, UiDataReader r)
    {
        switch (obj)
        {
            case UiPicture p:
                p.Color = UiColorCode.Decode(r.ReadUInt32());
                break;
            case UiClip c:
                c.Playing = r.ReadBool();
                c.Color = UiColorCode.Decode(r.ReadUInt32());
                break;
            case UiGraph g:
                g.Color = UiColorCode.Decode(r.ReadUInt32());
                break;
            case UiLoader l:
                var url = r.ReadString();
                l.Fill = (UiFill)r.ReadByte();
                l.Color = UiColorCode.Decode(r.ReadUInt32());
                // The address is stored first but assigned last, once fill and colour are set.
                l.Url = url;
                break;
            case UiText t:
                t.Font = r.ReadString();
                t.FontSize = r.ReadInt32();
                t.Color = UiColorCode.Decode(r.ReadUInt32());
                t.Align = (UiAlign)r.ReadByte();
                t.Text = r.ReadString() ?? "";
                break;
            case UiList list:
                list.Layout = (UiListLayout)r.ReadByte();
                list.Gap = r.ReadInt32();
                break;
            case UiModelLoader m:
                m.Url = r.ReadString();
                break;
        }
    }

    private static void ReadExtension(UiObject obj, UiDataReader r)
    {
        var kind = (UiObjectKind)r.ReadByte();
        // The stored kind and the object's class must agree; otherwise the block is left unread.
        if (kind == UiObjectKind.Button && obj is UiButton b)
        {
            var title = r.ReadString();
            // Storing the selected texts shows nothing by itself; the Selected and Title setters
            // below do. With title "Buy", selected title "Bought" and Selected true, the title
            // child shows "Bought".
            b.SelectedTitle = r.ReadString();
            var icon = r.ReadString();
            b.SelectedIcon = r.ReadString();
            if (r.ReadBool() && b.GetChild(UiButton.TitleChild) is UiText text) text.Color = UiColorCode.Decode(r.ReadUInt32());
            var size = r.ReadInt32();
            // Zero or a negative size keeps the font size the title child was built with.
            if (size > 0 && b.GetChild(UiButton.TitleChild) is UiText sized) sized.FontSize = size;
            b.SoundVolume = r.ReadSingle();
            b.Sound = r.ReadString();
            b.Selected = r.ReadBool();
            if (title != null) b.Title = title;
            if (icon != null) b.Icon = icon;
        }
        else if (kind == UiObjectKind.ProgressBar && obj is UiProgressBar p)
        {
            p.Max = r.ReadInt32();
            p.Value = r.ReadInt32();
        }
    }

    private static void ReadEntries(UiList list, UiDataReader r)
    {
        list.DefaultItem = r.ReadString();
        var count = r.ReadUInt16();
        for (var i = 0; i < count; i++)
        {
            // Entries carry no length to skip by, so all three strings are read even when the
            // entry turns out not to be a button.
            var url = r.ReadString();
            var title = r.ReadString();
            var icon = r.ReadString();
            if (list.AddEntry(url) is UiButton b)
            {
                if (title != null) b.Title = title;
                if (icon != null) b.Icon = icon;
            }
        }
    }

    private static void ReadGears(UiObject obj, UiComponent parent, UiDataReader r)
    {
        var count = r.ReadByte();
        for (var i = 0; i < count; i++)
        {
            var number = r.ReadByte();
            var controllerName = r.ReadString();
            var pages = new List<UiGearPage>();
            var pageCount = r.ReadUInt16();
            for (var p = 0; p < pageCount; p++)
            {
                var page = r.ReadString() ?? "";
                // The gear number decides what follows the page name: two integers for position,
                // one string for icon, nothing for others.
                pages.Add(number switch
                {
                    UiFormat.PositionGear => new UiGearPage(page, r.ReadInt32(), r.ReadInt32()),
                    UiFormat.IconGear => new UiGearPage(page, Icon: r.ReadString()),
                    _ => new UiGearPage(page),
                });
            }
            // Looked up only after the pages are consumed, so a gear whose controller the parent
            // lacks is dropped and the next gear still reads from the right place.
            if (controllerName != null && parent.GetController(controllerName) is { } controller)
                obj.AddGear(new UiGear(obj, number, controller, pages));
        }
    }
}
