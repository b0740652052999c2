/*
 * Decode reads an entry through its stored-kind codec, gathering references in a fresh AssetRefs
 * that travels with the asset in a Linked pair; Finish unwraps the asset, and Link later resolves
 * those references through the caller's entryAt.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;

namespace Tamber.Platform.Archives;

/// <summary>
/// Archive entries of a stored kind (<see cref="StoredKinds"/>): decoded in the engine's binary form,
/// then linked to the entries they reference by position.
/// </summary>
internal sealed class LinkedAssetCodec(IKindCodec stored) : AssetCodec
{
    public override string Kind => stored.Kind;

    public override Type AssetType => stored.Type;

    public override object Decode(byte[] data, string name)
    {
        var refs = new AssetRefs();
        using var reader = new BinaryReader(new MemoryStream(data, writable: false));
        Asset asset;
        try
        {
            asset = (Asset)stored.Read(reader, refs);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException($"{Kind} '{name}' is cut short.", e);
        }
        // Bytes left over mean the data does not fit the kind, so they fail as bad data: 12 bytes
        // with 10 consumed reports 2.
        if (reader.BaseStream.Position != data.Length)
            throw new InvalidDataException($"{Kind} '{name}' has {data.Length - reader.BaseStream.Position} bytes after its end.");
        return new Linked(asset, refs);
    }

    public override Asset Finish(object decoded) => ((Linked)decoded).Asset;

    public override void Link(object decoded, Func<int, Asset?> entryAt) => ((Linked)decoded).Refs.ResolveLinks(entryAt);

    private sealed record Linked(Asset Asset, AssetRefs Refs);
}
