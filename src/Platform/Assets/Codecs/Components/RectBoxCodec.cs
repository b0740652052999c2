/*
 * Stores the size as two floats and the fill flag as a boolean, without references; nothing in the
 * data names the fields, so reading must follow the writing order exactly.
 */
using Tamber.Platform.Layout;

namespace Tamber.Platform.Assets.Codecs.Components;

public sealed class RectBoxCodec : ComponentCodec<RectBox>
{
    public override string Kind => "RectBox";

    protected override void WriteFields(BinaryWriter writer, RectBox value, AssetRefs refs)
    {
        writer.Write(value.Width);
        writer.Write(value.Height);
        writer.Write(value.FillScreen);
    }

    protected override void ReadFields(BinaryReader reader, RectBox component, AssetRefs refs)
    {
        component.Width = reader.ReadSingle();
        component.Height = reader.ReadSingle();
        component.FillScreen = reader.ReadBoolean();
    }
}
