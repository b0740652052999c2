/*
 * Finds the files a UI package item depends on, so that ResManager can load or release them
 * together. GetItemRes by name answers from the cache or clears the scratch map and order list,
 * walks the item and copies the collected files into the cached list. The walk goes through
 * Collect, which picks the files by item type, and CollectComponent, which follows a component's
 * children back into Collect. Its scratch state is shared through World.Current, so one query must
 * finish before the next begins.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Resources;

/// <summary>
/// Works out every file a UI package item needs, directly or through its children, by walking the
/// item's description; lists are cached per item address.
/// </summary>
public sealed class UiPackageUtil
{
    private sealed class ProcessState
    {
        /// <summary>
        /// The stored lists are handed to callers as they are, so changing a returned list would
        /// change later answers.
        /// </summary>
        public readonly Dictionary<string, List<string>> mUiMap = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> mFileMap = new(StringComparer.Ordinal);
        /// <summary>
        /// Files in the order first reached; mFileMap keeps repeats out.
        /// </summary>
        public readonly List<string> mFileOrder = [];
        public readonly List<string> mEmpty = [];

        // Items and fonts already walked in this query: a second visit adds nothing, and revisiting
        // shared sub-components would double the work at every level.
        public readonly HashSet<UiPackItem> Collected = [];
        public readonly HashSet<UiPackItem> FontsWalked = [];
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static List<string> GetItemRes(string pkgName, string resName)
    {
        var state = State;
        var key = UiAddress.Of(pkgName, resName);
        if (state.mUiMap.TryGetValue(key, out var cached)) return cached;
        var package = UiToolkit.Current.GetPackage(pkgName);
        if (package == null)
        {
            Debugger.LogError("未初始化UI包!! " + pkgName);
            // Nothing is cached for a missing package, so a query made after it is registered does
            // a real walk.
            return state.mEmpty;
        }
        var list = new List<string>();
        // Cached before the walk, so an unknown item keeps its empty list and a damaged one keeps
        // its partial list for later queries.
        state.mUiMap[key] = list;
        var item = package.GetItemByName(resName);
        if (item == null) return list;
        state.mFileMap.Clear();
        state.mFileOrder.Clear();
        try
        {
            GetItemRes(item);
        }
        catch (InvalidDataException e)
        {
            // A damaged description yields what was collected before the fault.
            Debugger.LogError("UI包描述损坏：" + key + " " + e.Message);
        }
        list.AddRange(state.mFileOrder);
        return list;
    }

    /// <summary>Adds the files of one item to the scratch map, walking each item it reaches once.</summary>
    public static void GetItemRes(UiPackItem item)
    {
        StartWalk();
        Collect(item);
    }

    /// <summary>
    /// Reads the item as a component without checking its type. It is marked as collected first, so
    /// a descendant that refers back to it does not walk it again. Like the overload above, it
    /// leaves its files in the scratch map and does not clear earlier ones.
    /// </summary>
    public static void GetComponentItemRes(UiPackItem item)
    {
        StartWalk();
        var component = item.BranchVariant;
        State.Collected.Add(component);
        CollectComponent(component);
    }

    private static void StartWalk()
    {
        var state = State;
        state.Collected.Clear();
        state.FontsWalked.Clear();
    }

    private static void Collect(UiPackItem item)
    {
        // The variant is taken before the visited check, so items that share a variant count as
        // one. The check also ends cycles, such as A containing B containing A.
        item = item.BranchVariant;
        if (!State.Collected.Add(item)) return;
        switch (item.Type)
        {
            case UiItemType.Picture:
                // A picture has its pixels in an atlas, so the atlas file is what gets added.
                AddAtlasOf(item.Pack, item.Id, item.Type);
                break;
            case UiItemType.Clip:
                // Frames can lie in different atlases, so each one is looked up; repeats are
                // dropped in Add.
                foreach (var frame in UiItemRecords.Frames(item.OpenData()))
                    if (frame.SpriteId is { } spriteId) AddAtlasOf(item.Pack, spriteId, item.Type);
                break;
            case UiItemType.Sound:
            case UiItemType.Atlas:
            case UiItemType.Font:
            case UiItemType.File:
                if (item.File != null) Add(item.File, item.Type);
                break;
            case UiItemType.Component:
                CollectComponent(item);
                break;
            case UiItemType.Skeleton when item.File != null:
                // "ui/hero.skel.bytes" loses its extension, then ".skel", and gives
                // "ui/hero_SkeletonData.asset".
                Add(CutAtLast(WithoutExtension(item.File), ".skel") + "_SkeletonData.asset", item.Type);
                break;
            case UiItemType.Armature when item.File != null:
                // "ui/hero_ske.json" becomes "ui/hero_ske", then "ui/hero", and gives
                // "ui/hero_Data.asset"; "ui/hero.dbbin.bytes" ends at the same name through the
                // second cut.
                Add(CutAtLast(CutAtLast(WithoutExtension(item.File), "_ske"), ".dbbin") + "_Data.asset", item.Type);
                break;
        }
    }

    private static void CollectComponent(UiPackItem item)
    {
        foreach (var child in UiChildRecord.ReadAll(item.OpenData()))
        {
            if (child.ItemId != null)
            {
                // A child without a package id belongs to the parent's own package. If the owner
                // or item is not found, only this part is skipped and the child's other references
                // are still read.
                var owner = child.PackageId != null ? UiToolkit.Current.GetPackageById(child.PackageId) : item.Pack;
                if (owner?.GetItemById(child.ItemId) is { } childItem)
                {
                    Collect(childItem);
                    // The icons and sound set on a button are stored in the parent's child record,
                    // so walking childItem alone would miss them.
                    if (child.Kind == UiObjectKind.Component && childItem.ObjectKind == UiObjectKind.Button && child.ReadButton() is { } button)
                    {
                        CollectUrl(button.Icon);
                        CollectUrl(button.SelectedIcon);
                        CollectUrl(button.Sound);
                    }
                }
            }
            switch (child.Kind)
            {
                case UiObjectKind.Loader:
                case UiObjectKind.ModelLoader:
                    // Loader content that is not a package address is skipped.
                    if (child.ReadContent()?.Url is { Length: > 0 } content && UiAddress.IsAddress(content)) CollectUrl(content);
                    break;
                case UiObjectKind.Text:
                case UiObjectKind.TextInput:
                    // Text needs the atlases its font's glyphs are drawn from; the font's own file
                    // is added only when Collect reaches the font.
                    if (child.ReadContent()?.Url is { Length: > 0 } font && UiAddress.IsAddress(font)
                        && UiToolkit.Current.GetItem(font) is { } fontItem)
                        CollectGlyphAtlases(fontItem.BranchVariant);
                    break;
                case UiObjectKind.List:
                    CollectUrl(child.ReadList()?.DefaultItem);
                    break;
            }
            // Scroll bars are items named by URL in the child record, so they are collected
            // separately from the child's own item.
            if (child.Kind is UiObjectKind.Component or UiObjectKind.List && child.ReadScroll() is { } scroll)
            {
                CollectUrl(scroll.VerticalBar);
                CollectUrl(scroll.HorizontalBar);
            }
        }
    }

    private static void CollectGlyphAtlases(UiPackItem font)
    {
        // Kept apart from Collected because Collect handles a font by its file: sharing one set
        // would let either visit suppress the other.
        if (!State.FontsWalked.Add(font)) return;
        foreach (var glyph in UiItemRecords.Glyphs(font.OpenData()))
        {
            // The first glyph without an item in the font's package ends the walk; atlases added
            // for earlier glyphs stay.
            if (glyph.ItemId == null || font.Pack.GetItemById(glyph.ItemId) == null) return;
            AddAtlasOf(font.Pack, glyph.ItemId, font.Type);
        }
    }

    private static void CollectUrl(string? url)
    {
        // Null, empty and unresolved URLs add nothing, so callers pass optional fields unchecked.
        if (!string.IsNullOrEmpty(url) && UiToolkit.Current.GetItem(url) is { } item) Collect(item);
    }

    private static void AddAtlasOf(UiPack pack, string spriteId, UiItemType type)
    {
        if (pack.GetSprite(spriteId)?.Atlas.File is { } file) Add(file, type);
    }

    private static void Add(string file, UiItemType type)
    {
        var state = State;
        if (state.mFileMap.TryAdd(file, (int)type)) state.mFileOrder.Add(file);
    }

    private static string WithoutExtension(string file)
    {
        var dot = file.LastIndexOf('.');
        var slash = file.LastIndexOf('/');
        // The dot must come after the last slash: "v1.2/hero" stays whole, while
        // "ui/hero.skel.bytes" becomes "ui/hero.skel".
        return dot > slash ? file[..dot] : file;
    }

    /// <summary>Cuts at the last occurrence of <paramref name="marker"/> when it occurs after the first character.</summary>
    private static string CutAtLast(string text, string marker)
    {
        var at = text.LastIndexOf(marker, StringComparison.Ordinal);
        return at > 0 ? text[..at] : text;
    }
}
