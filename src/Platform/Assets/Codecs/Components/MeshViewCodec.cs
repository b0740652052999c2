/*
 * Stores the material list as a count and one reference per slot; reading appends empty slots to
 * SharedMaterials, and link resolution fills them by index.
 */
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Assets.Codecs.Components;

public sealed class MeshViewCodec : ComponentCodec<MeshView>
{
    public override string Kind => "MeshView";

    protected override void WriteFields(BinaryWriter writer, MeshView value, AssetRefs refs) =>
        refs.WriteList(writer, value.SharedMaterials);

    protected override void ReadFields(BinaryReader reader, MeshView component, AssetRefs refs) =>
        refs.ReadList(reader, component.SharedMaterials);
}
