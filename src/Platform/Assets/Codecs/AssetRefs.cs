namespace Tamber.Platform.Assets.Codecs;

/// <summary>
/// The objects of one archive by position, through which codecs write and read references between them.
/// A reference to an object outside the set (a stripped dependency) is written as none. Reading defers
/// every reference until <see cref="ResolveLinks()"/>, so an object may point at one stored after it; a
/// reference to an object of the wrong kind reads as none.
/// </summary>
public sealed class AssetRefs
{
    public const int None = -1;

    private readonly List<Asset> _objects = [];
    private readonly Dictionary<Asset, int> _positions = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Index, Action<Asset?> Assign)> _links = [];
    private readonly bool _copying;

    /// <summary>An empty set; the reader of an archive adds each object as it is read.</summary>
    public AssetRefs() { }

    /// <summary>The set of objects an archive is about to store, in their stored order.</summary>
    public AssetRefs(IEnumerable<Asset> objects)
    {
        foreach (var obj in objects) Add(obj);
    }

    private AssetRefs(bool copying) => _copying = copying;

    /// <summary>For copies in memory: every reference is kept, whatever it points at.</summary>
    public static AssetRefs ForCopying() => new(copying: true);

    public int Count => _objects.Count;

    /// <summary>Gives the object the next position.</summary>
    public void Add(Asset obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!_positions.TryAdd(obj, _objects.Count))
            throw new ArgumentException($"{obj} is already in the set.", nameof(obj));
        _objects.Add(obj);
    }

    public int PositionOf(Asset? obj)
    {
        if (obj == null) return None;
        if (_positions.TryGetValue(obj, out var position)) return position;
        if (!_copying) return None;
        Add(obj);
        return _objects.Count - 1;
    }

    public void Write(BinaryWriter writer, Asset? obj) => writer.Write(PositionOf(obj));

    /// <summary>Reads a reference; <paramref name="assign"/> gets its object when the links are resolved. None leaves the slot as it is.</summary>
    public void Read<T>(BinaryReader reader, Action<T?> assign) where T : Asset
    {
        var index = reader.ReadInt32();
        if (index == None) return;
        if (index < 0) throw new InvalidDataException($"Asset reference {index} is not a position.");
        _links.Add((index, obj => assign(obj as T)));
    }

    /// <summary>A counted list of references (slots may be none).</summary>
    public void WriteList<T>(BinaryWriter writer, IReadOnlyCollection<T?> slots) where T : Asset
    {
        writer.Write(slots.Count);
        foreach (var obj in slots) Write(writer, obj);
    }

    /// <summary>Appends the slots of a list written by <see cref="WriteList{T}"/> to <paramref name="into"/>; they fill in at resolution.</summary>
    public void ReadList<T>(BinaryReader reader, List<T?> into) where T : Asset
    {
        var count = reader.ReadCount(4);
        for (var i = 0; i < count; i++)
        {
            var slot = into.Count;
            into.Add(null);
            Read<T>(reader, obj => into[slot] = obj);
        }
    }

    /// <summary>Fills every reference read so far from this set; throws <see cref="InvalidDataException"/> for a position past it.</summary>
    public void ResolveLinks() => ResolveLinks(index => index < _objects.Count
        ? _objects[index]
        : throw new InvalidDataException($"Asset reference {index} points past the {_objects.Count} stored objects."));

    /// <summary>Fills every reference read so far from <paramref name="objectAt"/> (an archive's entries by position; none for one that failed).</summary>
    public void ResolveLinks(Func<int, Asset?> objectAt)
    {
        var links = _links.ToArray();
        _links.Clear();
        foreach (var (index, assign) in links) assign(objectAt(index));
    }
}
