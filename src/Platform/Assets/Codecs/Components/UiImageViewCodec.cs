/*
 * Stores a sprite reference, then the colour; Color is set once reading ends, whereas Sprite keeps
 * its initial value until links are resolved, or for good if none was stored.
 */
using Tamber.Platform.Layout;

namespace Tamber.Platform.Assets.Codecs.Components;

public sealed class UiImageViewCodec : ComponentCodec<UiImageView>
{
    public override string Kind => "UiImageView";

    protected override void WriteFields(BinaryWriter writer, UiImageView value, AssetRefs refs)
    {
        refs.Write(writer, value.Sprite);
        writer.Write(value.Color);
    }

    protected override void ReadFields(BinaryReader reader, UiImageView component, AssetRefs refs)
    {
        refs.Read<SpriteFrame>(reader, s => component.Sprite = s);
        component.Color = reader.ReadColor();
    }
}
