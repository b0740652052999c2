/*
 * Stores an atlas as its name and a list of material references. Read passes the atlas's own list
 * to AssetRefs, which fills it when links are resolved.
 */
namespace Tamber.Platform.Assets.Codecs;

public sealed class SkeletonAtlasCodec : KindCodec<SkeletonAtlas>
{
    public override string Kind => "SkeletonAtlas";

    public override void Write(BinaryWriter writer, SkeletonAtlas value, AssetRefs refs)
    {
        writer.Write(value.Name);
        refs.WriteList(writer, value.Materials);
    }

    public override SkeletonAtlas Read(BinaryReader reader, AssetRefs refs)
    {
        var atlas = new SkeletonAtlas { Name = reader.ReadString() };
        refs.ReadList(reader, atlas.Materials);
        return atlas;
    }
}
