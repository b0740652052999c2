/*
 * Stores a sprite as its name, texture reference, rectangle and pivot.
 */
namespace Tamber.Platform.Assets.Codecs;

public sealed class SpriteFrameCodec : KindCodec<SpriteFrame>
{
    public override string Kind => "SpriteFrame";

    public override void Write(BinaryWriter writer, SpriteFrame value, AssetRefs refs)
    {
        writer.Write(value.Name);
        refs.Write(writer, value.Texture);
        writer.Write(value.Rect);
        writer.Write(value.Pivot);
    }

    public override SpriteFrame Read(BinaryReader reader, AssetRefs refs)
    {
        var sprite = new SpriteFrame { Name = reader.ReadString() };
        // The reference is consumed from the stream here, ahead of the rectangle, but the texture
        // is assigned only when links are resolved.
        refs.Read<Texture>(reader, t => sprite.Texture = t);
        sprite.Rect = reader.ReadRect();
        sprite.Pivot = reader.ReadVector2();
        return sprite;
    }
}
