using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Ui.Format;

namespace Tamber.Platform.Ui.Packages;

/// <summary>
/// A UI package read from its description: items by name and id, atlas sprites, branches, and the atlas
/// textures that the resource hook supplies on first use.
/// </summary>
public sealed class UiPack
{
    private readonly Dictionary<string, UiPackItem> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiPackItem> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiSprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<UiPackItem, Asset> _assets = [];
    private readonly List<Asset> _owned = [];
    private readonly Dictionary<string, (string, string)> _hookNames = new(StringComparer.Ordinal);
    private readonly List<UiPackItem> _items = [];

    private UiPack(UiToolkit toolkit, string path, UiResourceHook? hook)
    {
        Toolkit = toolkit;
        Path = path;
        Hook = hook;
    }

    public UiToolkit Toolkit { get; }

    public string Id { get; private set; } = "";

    public string Name { get; private set; } = "";

    /// <summary>Where the package's files are looked up: the path it was added by, without "_fui.bytes".</summary>
    public string Path { get; }

    public IReadOnlyList<UiPackItem> Items => _items;

    public IReadOnlyList<string> Branches { get; private set; } = [];

    internal UiResourceHook? Hook { get; }

    public UiPackItem? GetItemByName(string name) => _byName.GetValueOrDefault(name);

    public UiPackItem? GetItemById(string id) => _byId.GetValueOrDefault(id);

    /// <summary>The atlas rectangle of a picture item (by its id) or of a clip frame (by its sprite id), or null.</summary>
    public UiSprite? GetSprite(string id) => _sprites.GetValueOrDefault(id);

    /// <summary>The texture of an atlas item, asked of the resource hook until it answers; null while it has none.</summary>
    public Texture? GetAtlasTexture(UiPackItem atlas) => GetItemAsset<Texture>(atlas);

    /// <summary>The clip of a sound item, asked of the resource hook like atlases.</summary>
    public SoundClip? GetSound(UiPackItem sound) => GetItemAsset<SoundClip>(sound);

    /// <summary>
    /// The object the resource hook supplies for an item's file: its folder is that of <see cref="Path"/>,
    /// the name the file's without extension. Cached once answered; asked again while the hook has none.
    /// </summary>
    private T? GetItemAsset<T>(UiPackItem item) where T : Asset
    {
        if (_assets.TryGetValue(item, out var cached) && !cached.IsDestroyed) return cached as T;
        if (Hook == null || item.File == null) return null;
        var (name, extension) = HookNameOf(item.File);
        object? found;
        UiRelease release;
        try
        {
            found = Hook(name, extension, typeof(T), out release);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Toolkit.Log($"UI package '{Name}': the resource hook failed for '{name}{extension}': {e.Message}");
            return null;
        }
        if (found is not T asset) return null;
        _assets[item] = asset;
        if (release == UiRelease.Toolkit) _owned.Add(asset);
        return asset;
    }

    /// <summary>The name and extension the hook is asked for; kept because drawing asks again each frame until the hook answers.</summary>
    private (string Name, string Extension) HookNameOf(string file)
    {
        if (_hookNames.TryGetValue(file, out var known)) return known;
        var folder = System.IO.Path.GetDirectoryName(Path.Replace('\\', '/'))?.Replace('\\', '/');
        var name = (string.IsNullOrEmpty(folder) ? "" : folder + "/") + System.IO.Path.GetFileNameWithoutExtension(file);
        return _hookNames[file] = (name, System.IO.Path.GetExtension(file));
    }

    /// <summary>Destroys what the hook handed over for the toolkit to release.</summary>
    internal void Release()
    {
        foreach (var a in _owned) a.Destroy();
        _owned.Clear();
        _assets.Clear();
    }

    /// <summary>Reads a description; throws <see cref="InvalidDataException"/> naming <paramref name="path"/> when it is malformed.</summary>
    internal static UiPack Read(UiToolkit toolkit, byte[] description, string path, UiResourceHook? hook)
    {
        var origin = $"UI package '{path}'";
        if (description.Length < 6 || !description.AsSpan(0, 4).SequenceEqual(UiFormat.Magic))
            throw new InvalidDataException($"{origin}: not a UI package description (no \"TUIP\" signature).");
        var version = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(description.AsSpan(4));
        if (version != UiFormat.Version)
            throw new InvalidDataException($"{origin}: description format version {version} is not supported (expected {UiFormat.Version}).");

        var strings = new List<string>();
        var r = new UiDataReader(description, 6, description.Length - 6, strings, origin);
        Need(r.Seek(0, UiFormat.StringsBlock), origin, "string table");
        var count = r.ReadCount32(4);
        if (count > UiDataReader.NoString) throw new InvalidDataException($"{origin}: string count {count} is out of range.");
        for (var i = 0; i < count; i++) strings.Add(r.ReadInlineString());

        var pack = new UiPack(toolkit, path, hook);
        Need(r.Seek(0, UiFormat.PackageBlock), origin, "package block");
        pack.Id = r.ReadString() ?? throw new InvalidDataException($"{origin}: the package has no id.");
        pack.Name = r.ReadString() ?? throw new InvalidDataException($"{origin}: the package has no name.");
        origin = $"UI package '{pack.Name}'";

        Need(r.Seek(0, UiFormat.ItemsBlock), origin, "item table");
        var items = r.ReadCount16(4);
        for (var i = 0; i < items; i++) pack.AddItem(ReadItem(pack, r, origin));

        if (r.Seek(0, UiFormat.SpritesBlock))
        {
            var sprites = r.ReadCount16(2 * UiFormat.StringSize + 16);
            for (var i = 0; i < sprites; i++)
            {
                var id = r.ReadString();
                var atlasId = r.ReadString();
                int x = r.ReadInt32(), y = r.ReadInt32(), w = r.ReadInt32(), h = r.ReadInt32();
                if (id == null || atlasId == null || pack.GetItemById(atlasId) is not { Type: UiItemType.Atlas } atlas)
                    throw new InvalidDataException($"{origin}: sprite {i} names no atlas item.");
                pack._sprites[id] = new UiSprite(id, atlas, x, y, w, h);
            }
        }

        var branches = new List<string>();
        if (r.Seek(0, UiFormat.BranchesBlock))
        {
            var n = r.ReadCount16(UiFormat.StringSize);
            for (var i = 0; i < n; i++) branches.Add(r.ReadString() ?? "");
        }
        pack.Branches = branches;
        return pack;
    }

    private static UiPackItem ReadItem(UiPack pack, UiDataReader r, string origin)
    {
        var length = r.ReadInt32();
        var item = r.Slice(length, origin);
        var type = (UiItemType)item.ReadByte();
        var id = item.ReadString() ?? throw new InvalidDataException($"{origin}: an item has no id.");
        var name = item.ReadString() ?? id;
        var file = item.ReadString();
        var kind = (UiObjectKind)item.ReadByte();
        var width = item.ReadInt32();
        var height = item.ReadInt32();
        var variants = new Dictionary<string, string>(StringComparer.Ordinal);
        var variantCount = item.ReadByte();
        for (var v = 0; v < variantCount; v++)
        {
            var branch = item.ReadString();
            var target = item.ReadString();
            if (branch != null && target != null) variants[branch] = target;
        }
        var dataLength = item.ReadInt32();
        var dataOrigin = $"{origin}, item '{name}'";
        var data = item.Slice(dataLength, dataOrigin);
        return new UiPackItem(pack, type, id, name, file, kind, width, height, variants, data.Reopen);
    }

    private void AddItem(UiPackItem item)
    {
        if (!_byId.TryAdd(item.Id, item)) throw new InvalidDataException($"UI package '{Name}': item id '{item.Id}' is used twice.");
        _byName.TryAdd(item.Name, item);
        _items.Add(item);
    }

    private static void Need(bool found, string origin, string what)
    {
        if (!found) throw new InvalidDataException($"{origin}: the description has no {what}.");
    }
}
