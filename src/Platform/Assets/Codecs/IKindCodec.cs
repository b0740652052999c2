namespace Tamber.Platform.Assets.Codecs;

/// <summary>
/// Stores one kind of object (an asset or a component) as bytes under a stable kind name. References to
/// other assets go through <see cref="AssetRefs"/>, so they survive as positions inside one archive.
/// </summary>
public interface IKindCodec
{
    /// <summary>The name stored with each object; never changes once archives exist.</summary>
    string Kind { get; }

    /// <summary>The exact type this codec stores.</summary>
    Type Type { get; }

    void Write(BinaryWriter writer, object value, AssetRefs refs);

    /// <summary>Reads one object; its asset references are filled in by <see cref="AssetRefs.ResolveLinks()"/>.</summary>
    object Read(BinaryReader reader, AssetRefs refs);
}
