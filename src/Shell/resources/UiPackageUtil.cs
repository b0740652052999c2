using Tamber.Platform.Core;
using Tamber.Platform.Ui;

namespace Tamber;

/// <summary>
/// Works out every file a UI package item needs, directly or through its children, by walking the
/// item's description; lists are cached per item address.
/// </summary>
public static class UiPackageUtil
{
    private const int ButtonKind = (int)UiObjectKind.Button;

    private sealed class ProcessState
    {
        public readonly Dictionary<string, List<string>> mUiMap = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> mFileMap = new(StringComparer.Ordinal);
        public readonly List<string> mFileOrder = [];
        public readonly HashSet<UiPackItem> Walking = [];
        public readonly List<string> mEmpty = [];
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
            return state.mEmpty;
        }
        var list = new List<string>();
        state.mUiMap[key] = list;
        var item = package.GetItemByName(resName);
        if (item == null) return list;
        state.mFileMap.Clear();
        state.mFileOrder.Clear();
        state.Walking.Clear();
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

    public static void GetItemRes(UiPackItem item)
    {
        item = item.BranchVariant;
        switch (item.Type)
        {
            case UiItemType.Picture:
                AddAtlasOf(item.Pack, item.Id, item.Type);
                break;
            case UiItemType.Clip:
                CollectClipFrames(item);
                break;
            case UiItemType.Sound:
            case UiItemType.Atlas:
            case UiItemType.Font:
            case UiItemType.File:
                if (item.File != null) Add(item.File, item.Type);
                break;
            case UiItemType.Component:
                GetComponentItemRes(item);
                break;
            case UiItemType.Skeleton when item.File != null:
                Add(CutAtLast(WithoutExtension(item.File), ".skel") + "_SkeletonData.asset", item.Type);
                break;
            case UiItemType.Armature when item.File != null:
                Add(CutAtLast(CutAtLast(WithoutExtension(item.File), "_ske"), ".dbbin") + "_Data.asset", item.Type);
                break;
        }
    }

    public static void GetComponentItemRes(UiPackItem item)
    {
        item = item.BranchVariant;
        // A component that contains itself, directly or through others, is walked once.
        if (!State.Walking.Add(item)) return;
        try
        {
            WalkChildren(item);
        }
        finally
        {
            State.Walking.Remove(item);
        }
    }

    private static void WalkChildren(UiPackItem item)
    {
        var data = item.OpenData();
        if (!data.Seek(0, 2)) return;
        var childCount = data.ReadInt16();
        for (var i = 0; i < childCount; i++)
        {
            var length = data.ReadInt16();
            var start = data.Position;
            if (!data.Seek(start, 0)) throw new InvalidDataException($"{item.Address}: child {i} has no block 0");
            int kind = data.ReadByte();
            var itemId = data.ReadString();
            var packageId = data.ReadString();
            if (itemId != null)
            {
                var owner = packageId != null ? UiToolkit.Current.GetPackageById(packageId) : item.Pack;
                if (owner?.GetItemById(itemId) is { } child)
                {
                    GetItemRes(child);
                    if (kind == (int)UiObjectKind.Component && (int)child.ObjectKind == ButtonKind) CollectButtonUrls(data, start);
                }
            }
            switch (kind)
            {
                case (int)UiObjectKind.Loader:
                case (int)UiObjectKind.ModelLoader:
                    if (data.Seek(start, 5) && data.ReadString() is { Length: > 0 } content && UiAddress.IsAddress(content)) CollectUrl(content);
                    break;
                case (int)UiObjectKind.Text:
                    if (data.Seek(start, 5) && data.ReadString() is { Length: > 0 } font && UiAddress.IsAddress(font)
                        && UiToolkit.Current.GetItem(font) is { } fontItem)
                        CollectGlyphAtlases(fontItem.BranchVariant);
                    break;
                case (int)UiObjectKind.List:
                    if (data.Seek(start, 8) && data.ReadString() is { Length: > 0 } defaultItem) CollectUrl(defaultItem);
                    break;
            }
            data.Position = start + length;
        }
    }

    private static void CollectButtonUrls(UiDataReader data, int start)
    {
        var saved = data.Position;
        if (data.Seek(start, 6) && data.ReadByte() == ButtonKind)
        {
            data.Skip(4);
            CollectUrl(data.ReadString());
            CollectUrl(data.ReadString());
            if (data.ReadBool()) data.Skip(4);
            data.Skip(8);
            CollectUrl(data.ReadString());
        }
        data.Position = saved;
    }

    private static void CollectClipFrames(UiPackItem item)
    {
        var data = item.OpenData();
        if (!data.Seek(0, 1)) return;
        var frames = data.ReadInt16();
        for (var i = 0; i < frames; i++)
        {
            var length = data.ReadInt16();
            var next = data.Position + length;
            data.Skip(20);
            if (data.ReadString() is { } spriteId) AddAtlasOf(item.Pack, spriteId, item.Type);
            data.Position = next;
        }
    }

    private static void CollectGlyphAtlases(UiPackItem font)
    {
        var data = font.OpenData();
        if (!data.Seek(0, 1)) return;
        var glyphs = data.ReadInt32();
        for (var i = 0; i < glyphs; i++)
        {
            var length = data.ReadInt16();
            var next = data.Position + length;
            data.ReadInt16();
            var glyphItemId = data.ReadString();
            if (glyphItemId == null || font.Pack.GetItemById(glyphItemId) == null) return;
            AddAtlasOf(font.Pack, glyphItemId, font.Type);
            data.Position = next;
        }
    }

    private static void CollectUrl(string? url)
    {
        if (!string.IsNullOrEmpty(url) && UiToolkit.Current.GetItem(url) is { } item) GetItemRes(item);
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
        return dot > slash ? file[..dot] : file;
    }

    /// <summary>Cuts at the last occurrence of <paramref name="marker"/> when it occurs after the first character.</summary>
    private static string CutAtLast(string text, string marker)
    {
        var at = text.LastIndexOf(marker, StringComparison.Ordinal);
        return at > 0 ? text[..at] : text;
    }
}
