/*
 * Stores the shape's mesh as a position in the reference set; SharedMesh is assigned only when the
 * links are resolved, not while reading.
 */
using Tamber.Platform.Physics;

namespace Tamber.Platform.Assets.Codecs.Components;

public sealed class MeshHitShapeCodec : ComponentCodec<MeshHitShape>
{
    public override string Kind => "MeshHitShape";

    protected override void WriteFields(BinaryWriter writer, MeshHitShape value, AssetRefs refs) => refs.Write(writer, value.SharedMesh);

    protected override void ReadFields(BinaryReader reader, MeshHitShape component, AssetRefs refs) =>
        refs.Read<MeshData>(reader, m => component.SharedMesh = m);
}
