/*
 * Stores a mesh as its name and three counted lists: vertices, triangle indices and UVs. Read
 * rebuilds the arrays in that order and leaves checking their contents to the MeshData
 * constructor.
 */
namespace Tamber.Platform.Assets.Codecs;

public sealed class MeshDataCodec : KindCodec<MeshData>
{
    public override string Kind => "MeshData";

    public override void Write(BinaryWriter writer, MeshData value, AssetRefs refs)
    {
        writer.Write(value.Name);
        writer.Write(value.Vertices.Count);
        foreach (var v in value.Vertices) writer.Write(v);
        writer.Write(value.Triangles.Count);
        foreach (var i in value.Triangles) writer.Write(i);
        writer.Write(value.Uvs.Count);
        foreach (var uv in value.Uvs) writer.Write(uv);
    }

    public override MeshData Read(BinaryReader reader, AssetRefs refs)
    {
        var name = reader.ReadString();
        // Twelve bytes are three floats. The count is checked before the array is allocated, so
        // 100 vertices need 1200 bytes left in a seekable stream.
        var vertices = new System.Numerics.Vector3[reader.ReadCount(12)];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = reader.ReadVector3();
        var triangles = new int[reader.ReadCount(4)];
        for (var i = 0; i < triangles.Length; i++) triangles[i] = reader.ReadInt32();
        var uvs = new System.Numerics.Vector2[reader.ReadCount(8)];
        for (var i = 0; i < uvs.Length; i++) uvs[i] = reader.ReadVector2();
        // Arguments the constructor rejects came from the stored bytes, so they surface as
        // InvalidDataException, like a bad count.
        try
        {
            return new MeshData(vertices, triangles, uvs, name);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
