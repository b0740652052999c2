/*
 * Stores a skeleton as its name, its raw data block and a list of atlas references. The skeleton's
 * own Atlases list is filled when AssetRefs resolves links.
 */
namespace Tamber.Platform.Assets.Codecs;

public sealed class SkeletonDataCodec : KindCodec<SkeletonData>
{
    public override string Kind => "SkeletonData";

    public override void Write(BinaryWriter writer, SkeletonData value, AssetRefs refs)
    {
        writer.Write(value.Name);
        writer.WriteBlock(value.Data);
        refs.WriteList(writer, value.Atlases);
    }

    public override SkeletonData Read(BinaryReader reader, AssetRefs refs)
    {
        var skeleton = new SkeletonData(reader.ReadString(), reader.ReadBlock());
        refs.ReadList(reader, skeleton.Atlases);
        return skeleton;
    }
}
