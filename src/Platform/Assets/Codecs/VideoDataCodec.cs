/*
 * Stores a video as its name followed by its length-prefixed bytes, which are kept as they are,
 * and reads them in that order.
 */
namespace Tamber.Platform.Assets.Codecs;

public sealed class VideoDataCodec : KindCodec<VideoData>
{
    public override string Kind => "VideoData";

    public override void Write(BinaryWriter writer, VideoData value, AssetRefs refs)
    {
        writer.Write(value.Name);
        writer.WriteBlock(value.Bytes);
    }

    public override VideoData Read(BinaryReader reader, AssetRefs refs) => new(reader.ReadString(), reader.ReadBlock());
}
