using System.Text;

namespace Tamber.Platform.Assets;

/// <summary>Skeleton animation data (the exported bones and animations, binary or JSON) with its atlases.</summary>
public sealed class SkeletonData : Asset
{
    public SkeletonData(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
    }

    public byte[] Data { get; }

    /// <summary>The atlases in order; a slot is empty when its atlas was stripped from the archive.</summary>
    public List<SkeletonAtlas?> Atlases { get; } = [];

    private OrderedDictionary<string, float>? _animations;

    /// <summary>
    /// Animation names to their lengths in seconds, in the export's order, read from the JSON export on first use; throws
    /// <see cref="NotSupportedException"/> for the binary export and <see cref="InvalidDataException"/> for broken JSON.
    /// </summary>
    public IReadOnlyDictionary<string, float> Animations => _animations ??= SkeletonAnimations.Read(this);

    /// <summary>The name of the animation at <paramref name="index"/> in the export's order, or null past the end.</summary>
    public string? AnimationNameAt(int index)
    {
        var animations = _animations ??= SkeletonAnimations.Read(this);
        return (uint)index < (uint)animations.Count ? animations.GetAt(index).Key : null;
    }

    /// <summary>The data read as UTF-8 text, for the JSON export.</summary>
    public string Text => Encoding.UTF8.GetString(Data);
}
