namespace Tamber.Platform.Ui.Packages;

/// <summary>One item of a UI package: its header and its raw description data.</summary>
public sealed class UiPackItem
{
    private readonly IReadOnlyDictionary<string, string> _variants;
    private readonly Func<UiDataReader> _openData;

    internal UiPackItem(UiPack pack, UiItemType type, string id, string name, string? file, UiObjectKind objectKind,
        int width, int height, IReadOnlyDictionary<string, string> variants, Func<UiDataReader> openData)
    {
        Pack = pack;
        Type = type;
        Id = id;
        Name = name;
        File = file;
        ObjectKind = objectKind;
        Width = width;
        Height = height;
        _variants = variants;
        _openData = openData;
    }

    public UiPack Pack { get; }

    public UiItemType Type { get; }

    public string Id { get; }

    public string Name { get; }

    /// <summary>The item's own file (atlas picture, sound, data file), or null.</summary>
    public string? File { get; }

    /// <summary>The object an instance of the item becomes; for components also whether it is a button or a progress bar.</summary>
    public UiObjectKind ObjectKind { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>"ui://" + package name + "/" + item name.</summary>
    public string Address => UiAddress.Of(Pack.Name, Name);

    /// <summary>The item that stands for this one under the toolkit's current branch, or this item.</summary>
    public UiPackItem BranchVariant
    {
        get
        {
            var branch = Pack.Toolkit.Branch;
            if (branch == null || !_variants.TryGetValue(branch, out var id)) return this;
            return Pack.GetItemById(id) ?? this;
        }
    }

    /// <summary>A new reader over the item's description data, positioned at its start.</summary>
    public UiDataReader OpenData() => _openData();

    public override string ToString() => Address;
}
