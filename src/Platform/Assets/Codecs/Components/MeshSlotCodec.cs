/*
 * Stores one mesh reference; a stored none leaves SharedMesh as the new component had it, while a
 * valid position assigns it at link resolution.
 */
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Assets.Codecs.Components;

public sealed class MeshSlotCodec : ComponentCodec<MeshSlot>
{
    public override string Kind => "MeshSlot";

    protected override void WriteFields(BinaryWriter writer, MeshSlot value, AssetRefs refs) => refs.Write(writer, value.SharedMesh);

    protected override void ReadFields(BinaryReader reader, MeshSlot component, AssetRefs refs) =>
        refs.Read<MeshData>(reader, m => component.SharedMesh = m);
}
