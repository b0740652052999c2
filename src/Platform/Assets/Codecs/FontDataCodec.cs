/*
 * Stores a font as its name followed by its length-prefixed bytes; the constructor arguments in
 * Read run left to right, matching that order.
 */
namespace Tamber.Platform.Assets.Codecs;

public sealed class FontDataCodec : KindCodec<FontData>
{
    public override string Kind => "FontData";

    public override void Write(BinaryWriter writer, FontData value, AssetRefs refs)
    {
        writer.Write(value.Name);
        writer.WriteBlock(value.TrueType);
    }

    public override FontData Read(BinaryReader reader, AssetRefs refs) => new(reader.ReadString(), reader.ReadBlock());
}
