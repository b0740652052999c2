/*
 * Turns a package item into a display object by recursion: Build resolves the branch variant and
 * picks a maker by item type, a component makes its children through BuildChild, and CreateChild
 * calls Build again for clip and component children. Within a component, controllers are read
 * first, then children, then transitions, because the gears of the children look up the
 * controllers by name. Settings in a child record are applied after the child's own item has been
 * built, so they override the item's defaults. Two counters shared by the whole recursion limit
 * its nesting and its number of children.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui.Packages;

/// <summary>Makes display objects from package items; malformed data throws <see cref="InvalidDataException"/>.</summary>
internal sealed class UiObjectBuilder(UiToolkit toolkit)
{
    /// <summary>Deeper nesting means a component that contains itself, directly or through others.</summary>
    public const int MaxDepth = 32;

    /// <summary>More objects from one item means data built to explode (items that each hold several copies of the next).</summary>
    public const int MaxObjects = 100_000;

    private int _depth;
    /// <summary>
    /// Children made since the outermost Build began, at all levels together. An item with 10
    /// children that each hold 10 more counts 110; the outermost object itself is not counted.
    /// </summary>
    private int _objects;

    /// <summary>Nesting level of the build in progress; 0 when none runs.</summary>
    public int Depth => _depth;

    public UiObject Build(UiPackItem requested)
    {
        // Resolved before anything else, so type, data, name and size, and the messages below,
        // come from the variant.
        var item = requested.BranchVariant;
        // Only an outermost call starts a new count; resetting it in nested calls would let
        // repeated nesting escape MaxObjects.
        if (_depth == 0) _objects = 0;
        if (++_depth > MaxDepth)
        {
            // This throw lies outside the try, so the finally below does not undo the increment.
            // Level 32 still builds; level 33 ends here.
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
            // For a nested item, BuildChild afterwards replaces this name and size with those of
            // the child record, while Item stays.
            result.Item = item;
            result.Name = item.Name;
            result.SetSize(item.Width, item.Height);
            return result;
        }
        finally
        {
            // Runs on failure too. A level left behind would keep the next outermost build from
            // resetting the object count and use up part of its depth.
            _depth--;
        }
    }

    /// <summary>
    /// Sets neither Item, name nor size: Build does that for a requested item, CreateChild and
    /// BuildChild for a child. The sprite is null when the package lists none under the item's id.
    /// </summary>
    private UiPicture Picture(UiPackItem item)
    {
        var picture = new UiPicture(toolkit) { Sprite = item.Pack.GetSprite(item.Id) };
        var r = item.OpenData();
        // The type is tested because CreateChild passes on a picture child's item whatever its
        // type. The four numbers are read in the order of the constructor's arguments.
        if (item.Type == UiItemType.Picture && r.Seek(0, UiFormat.GridBlock))
            picture.Grid = new RectF(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        return picture;
    }

    private UiClip BuildClip(UiPackItem item)
    {
        var clip = new UiClip(toolkit);
        var r = item.OpenData();
        if (r.Seek(0, UiFormat.SettingsBlock))
        {
            // Stored in milliseconds, used in seconds: 250 becomes 0.25, and a negative value
            // becomes 0.
            clip.Interval = Math.Max(0, r.ReadInt32()) / 1000f;
            clip.Loop = r.ReadBool();
        }
        var frames = new List<UiClip.ClipFrame>();
        // A frame without a sprite id, or with an unknown one, is kept with a null sprite, so it
        // still takes its place and its extra delay.
        foreach (var f in UiItemRecords.Frames(r))
            frames.Add(new UiClip.ClipFrame(f.SpriteId is { } id ? item.Pack.GetSprite(id) : null, f.X, f.Y, f.Width, f.Height, Math.Max(0, f.ExtraDelayMs) / 1000f));
        clip.SetFrames([.. frames]);
        return clip;
    }

    private UiComponent BuildComponent(UiPackItem item)
    {
        // The class comes from the item's object kind; a kind not listed gives a plain component.
        UiComponent component = item.ObjectKind switch
        {
            UiObjectKind.Button => new UiButton(toolkit),
            UiObjectKind.ProgressBar => new UiProgressBar(toolkit),
            UiObjectKind.Slider => new UiSlider(toolkit),
            UiObjectKind.ScrollBar => new UiScrollBar(toolkit),
            _ => new UiComponent(toolkit),
        };
        var r = item.OpenData();
        if (r.Seek(0, UiFormat.ControllersBlock))
        {
            var count = r.ReadCount16(3 * UiFormat.StringSize);
            for (var i = 0; i < count; i++)
            {
                var name = r.ReadString() ?? "";
                var pages = new string[r.ReadCount16(UiFormat.StringSize)];
                for (var p = 0; p < pages.Length; p++) pages[p] = r.ReadString() ?? "";
                // The last number is stored after the page names, so it can be read only once the
                // loop has consumed them.
                component.AddController(name, pages, r.ReadUInt16());
            }
        }
        foreach (var child in UiChildRecord.ReadAll(r)) component.AddChild(BuildChild(item, component, child));
        foreach (var t in UiTransitionRecords.Read(r)) component.AddTransition(t.Name, t.Items);
        // Must follow the children, since BuildChild attaches the gears that connect them to these
        // controllers.
        foreach (var c in component.Controllers) component.ApplyController(c);
        // Runs with the values the object was made with; a child record's own range and value
        // arrive later, in BuildChild.
        if (component is UiProgressBar bar) bar.Update();
        if (component is UiSlider slider) slider.Update();
        return component;
    }

    private UiObject BuildChild(UiPackItem owner, UiComponent parent, UiChildRecord child)
    {
        if (++_objects > MaxObjects)
            throw new InvalidDataException($"UI package '{owner.Pack.Name}': item '{owner.Name}' makes more than {MaxObjects} objects.");
        // No package id means the owner's package. An unloaded package or unknown item id gives
        // null, which CreateChild handles by kind.
        var childItem = child.ItemId == null ? null : (child.PackageId == null ? owner.Pack : toolkit.GetPackageById(child.PackageId))?.GetItemById(child.ItemId);
        var obj = CreateChild(child.Kind, childItem, owner, child.Name);
        obj.Name = child.Name;
        obj.SetPosition(child.X, child.Y);
        obj.SetSize(child.Width, child.Height);
        obj.Visible = child.Visible;
        if (child.ReadTransform() is { } t)
        {
            obj.Rotation = t.Rotation;
            (obj.ScaleX, obj.ScaleY) = (t.ScaleX, t.ScaleY);
            obj.Pivot = new System.Numerics.Vector2(t.PivotX, t.PivotY);
            (obj.SkewX, obj.SkewY) = (t.SkewX, t.SkewY);
        }
        if (child.ReadContent() is { } content) ApplyContent(obj, content);
        // These tests go by the class of the made object, not by child.Kind: a Component child
        // becomes a button, bar or slider through its item's object kind.
        if (obj is UiButton button && child.ReadButton() is { } b) ApplyButton(button, b);
        if (obj is UiProgressBar bar && child.ReadProgressBar() is { } p)
        {
            bar.Max = p.Max;
            bar.Value = p.Value;
        }
        if (obj is UiSlider slider && child.ReadSlider() is { } s)
        {
            slider.WholeNumbers = s.WholeNumbers;
            slider.Min = s.Min;
            slider.Max = s.Max;
            slider.Value = s.Value;
        }
        if (obj is UiList list && child.ReadList() is { } entries) ApplyEntries(list, entries);
        if (obj is UiComponent scrolling && child.ReadScroll() is { } scroll) ApplyScroll(owner, scrolling, scroll);
        // Gears follow the parent's controllers, not the object's own. One that names a missing
        // controller is dropped without a message.
        foreach (var gear in child.ReadGears())
            if (parent.GetController(gear.Controller) is { } controller)
                obj.AddGear(new UiGear(obj, gear.Gear, controller, gear.Pages));
        return obj;
    }

    private UiObject CreateChild(UiObjectKind kind, UiPackItem? item, UiPackItem owner, string name)
    {
        switch (kind)
        {
            case UiObjectKind.Picture:
                if (item == null) return new UiPicture(toolkit);
                // Bypasses Build, so the variant must be resolved here and Item set by hand.
                var picture = Picture(item.BranchVariant);
                picture.Item = item.BranchVariant;
                return picture;
            case UiObjectKind.Clip:
            case UiObjectKind.Component:
                // Build goes by the item's type, so the result may be of another class than the
                // child's kind suggests.
                if (item != null) return Build(item);
                toolkit.Log($"UI package '{owner.Pack.Name}', item '{owner.Name}': child '{name}' names an item that is not loaded; it stays empty.");
                return kind == UiObjectKind.Clip ? new UiClip(toolkit) : new UiComponent(toolkit);
            case UiObjectKind.Graph: return new UiGraph(toolkit);
            case UiObjectKind.Loader: return new UiLoader(toolkit);
            case UiObjectKind.Text: return new UiText(toolkit);
            case UiObjectKind.TextInput: return new UiTextInput(toolkit);
            case UiObjectKind.List: return new UiList(toolkit);
            case UiObjectKind.ModelLoader: return new UiModelLoader(toolkit);
            // Button, ProgressBar, ScrollBar and Slider also end here: as children they are stored
            // as Component, and their item's object kind selects the class.
            default:
                throw new InvalidDataException($"UI package '{owner.Pack.Name}', item '{owner.Name}': child '{name}' has unknown kind {(int)kind}.");
        }
    }

    /// <summary>
    /// Objects of a class without a case, such as plain components, are left unchanged.
    /// </summary>
    private static void ApplyContent(UiObject obj, UiChildContent c)
    {
        switch (obj)
        {
            case UiPicture p:
                p.Color = c.Color;
                break;
            case UiClip clip:
                clip.Playing = c.Playing;
                clip.Color = c.Color;
                break;
            case UiGraph g:
                g.Color = c.Color;
                break;
            case UiLoader l:
                l.Fill = c.Fill;
                l.Color = c.Color;
                l.Url = c.Url;
                break;
            case UiText t:
                // A text input is also a UiText, so its extra setting is handled inside this case;
                // a negative length becomes 0.
                if (t is UiTextInput input) input.MaxLength = Math.Max(0, c.MaxLength);
                // For texts the record's Url field carries the font.
                t.Font = c.Url;
                t.FontSize = c.FontSize;
                t.Color = c.Color;
                t.Align = c.Align;
                t.Text = c.Text ?? "";
                break;
            case UiList list:
                list.Layout = c.Layout;
                list.Gap = c.Gap;
                break;
            case UiModelLoader m:
                m.Url = c.Url;
                break;
        }
    }

    private static void ApplyButton(UiButton b, UiButtonDefinition d)
    {
        b.SelectedTitle = d.SelectedTitle;
        b.SelectedIcon = d.SelectedIcon;
        // Colour and size apply only if the title child exists and is a text; a missing colour or
        // a size of 0 or less keeps the item's own.
        if (b.GetChild(UiButton.TitleChild) is UiText text)
        {
            if (d.TitleColor is { } color) text.Color = color;
            if (d.TitleFontSize > 0) text.FontSize = d.TitleFontSize;
        }
        b.SoundVolume = d.SoundVolume;
        b.Sound = d.Sound;
        b.Selected = d.Selected;
        // Null keeps the title built from the item, whereas an empty string replaces it.
        if (d.Title != null) b.Title = d.Title;
        if (d.Icon != null) b.Icon = d.Icon;
    }

    private void ApplyScroll(UiPackItem owner, UiComponent component, UiScrollDefinition scroll)
    {
        var pane = component.EnableScrolling(scroll.Direction);
        pane.VerticalBar = Bar(owner, component, scroll.VerticalBar);
        pane.HorizontalBar = Bar(owner, component, scroll.HorizontalBar);
    }

    /// <summary>
    /// Null means no bar, either because none was asked for, which is silent, or because the
    /// address gave no scroll bar, which is logged.
    /// </summary>
    private UiScrollBar? Bar(UiPackItem owner, UiComponent component, string? address)
    {
        if (address == null) return null;
        var made = toolkit.CreateObject(address);
        if (made is UiScrollBar bar) return bar;
        // An object of the wrong class is handed to nobody, so it has to be disposed here.
        made?.Dispose();
        toolkit.Log($"UI package '{owner.Pack.Name}', item '{owner.Name}': the scroll bar '{address}' of '{component.Name}' is not a loaded scroll bar item; it shows none.");
        return null;
    }

    private static void ApplyEntries(UiList list, UiChildList d)
    {
        // Assigned first so that it is in place when AddEntry makes the entries.
        list.DefaultItem = d.DefaultItem;
        foreach (var e in d.Entries)
        {
            // Title and icon reach only entries that turn out to be buttons; null leaves the
            // button's own.
            if (list.AddEntry(e.Url) is UiButton b)
            {
                if (e.Title != null) b.Title = e.Title;
                if (e.Icon != null) b.Icon = e.Icon;
            }
        }
    }
}
