/*
 * Stores a mesh reference, then the counted material list; both methods must keep that order,
 * since a reference is a bare integer, and the objects arrive when links are resolved.
 */
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Assets.Codecs.Components;

public sealed class SkinnedMeshViewCodec : ComponentCodec<SkinnedMeshView>
{
    public override string Kind => "SkinnedMeshView";

    protected override void WriteFields(BinaryWriter writer, SkinnedMeshView value, AssetRefs refs)
    {
        refs.Write(writer, value.SharedMesh);
        refs.WriteList(writer, value.SharedMaterials);
    }

    protected override void ReadFields(BinaryReader reader, SkinnedMeshView component, AssetRefs refs)
    {
        refs.Read<MeshData>(reader, m => component.SharedMesh = m);
        refs.ReadList(reader, component.SharedMaterials);
    }
}
