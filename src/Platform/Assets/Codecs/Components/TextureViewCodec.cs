/*
 * Stores a texture reference, then the tint; reading queues the texture for link resolution, and
 * must consume the reference first so that the colour comes from the right bytes.
 */
using Tamber.Platform.Layout;

namespace Tamber.Platform.Assets.Codecs.Components;

public sealed class TextureViewCodec : ComponentCodec<TextureView>
{
    public override string Kind => "TextureView";

    protected override void WriteFields(BinaryWriter writer, TextureView value, AssetRefs refs)
    {
        refs.Write(writer, value.Texture);
        writer.Write(value.Tint);
    }

    protected override void ReadFields(BinaryReader reader, TextureView component, AssetRefs refs)
    {
        refs.Read<Texture>(reader, t => component.Texture = t);
        component.Tint = reader.ReadColor();
    }
}
