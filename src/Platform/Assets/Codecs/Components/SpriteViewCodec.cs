/*
 * Stores a sprite reference, then the tint; the tint is set while reading, but the sprite arrives
 * at link resolution, as null if the target is not a SpriteFrame.
 */
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Assets.Codecs.Components;

public sealed class SpriteViewCodec : ComponentCodec<SpriteView>
{
    public override string Kind => "SpriteView";

    protected override void WriteFields(BinaryWriter writer, SpriteView value, AssetRefs refs)
    {
        refs.Write(writer, value.Sprite);
        writer.Write(value.Tint);
    }

    protected override void ReadFields(BinaryReader reader, SpriteView component, AssetRefs refs)
    {
        refs.Read<SpriteFrame>(reader, s => component.Sprite = s);
        component.Tint = reader.ReadColor();
    }
}
