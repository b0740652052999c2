/*
 * Lays a mesh out as raw bytes, describes those bytes in JSON, and wraps both in the chunks of a
 * .glb file. Write checks the mesh first, then appends positions, normals, colours and indices to
 * one stream, keeping the offset and length of each run for the buffer views. The JSON can only be
 * made after that, as it holds those numbers, and the file size only after the JSON, as it counts
 * its padded length. Attributes, accessors and buffer views refer to each other by place in their
 * arrays, so their order must change together.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Tamber.Content.Models;

/// <summary>One triangle mesh with a position, a normal and a colour per vertex.</summary>
public sealed record MeshSource(Vector3[] Positions, Vector3[] Normals, Vector4[] Colors, ushort[] Indices);

/// <summary>
/// Writes a mesh as a glTF 2.0 binary file (.glb): one scene, one node, one mesh of one triangle primitive with
/// POSITION, NORMAL and COLOR_0 attributes and 16-bit indices, in one buffer held by the file's binary chunk.
/// </summary>
public static class GlbWriter
{
    private const uint Magic = 0x46546C67, JsonChunk = 0x4E4F534A, BinChunk = 0x004E4942;
    /// <summary>
    /// The first two go into an accessor's componentType, the last two into a buffer view's target.
    /// </summary>
    private const int Float = 5126, UnsignedShort = 5123, ArrayBuffer = 34962, ElementArrayBuffer = 34963;

    public static byte[] Write(MeshSource mesh)
    {
        var n = mesh.Positions.Length;
        if (mesh.Normals.Length != n || mesh.Colors.Length != n) throw new ArgumentException("Every vertex needs a position, a normal and a colour.", nameof(mesh));
        // Each three indices form one triangle, and an index of n or more would point past the
        // vertex data.
        if (mesh.Indices.Length % 3 != 0 || mesh.Indices.Any(i => i >= n)) throw new ArgumentException("Indices must come in threes and name vertices of the mesh.", nameof(mesh));

        var bin = new MemoryStream();
        var positions = Append(bin, mesh.Positions.SelectMany(v => new[] { v.X, v.Y, v.Z }));
        var normals = Append(bin, mesh.Normals.SelectMany(v => new[] { v.X, v.Y, v.Z }));
        var colors = Append(bin, mesh.Colors.SelectMany(v => new[] { v.X, v.Y, v.Z, v.W }));
        // Indices come last because they take two bytes each: the float runs before them are all
        // multiples of four long, so every run starts aligned.
        var indicesAt = (int)bin.Length;
        foreach (var i in mesh.Indices) bin.Write(BitConverter.GetBytes(i));
        // Measured before the padding below, so the view covers only real indices. With 3 vertices
        // and 3 indices the runs start at 0, 36, 72 and 120, the index view is 6 bytes long, and
        // the stream grows from 126 to 128.
        var indicesLength = (int)bin.Length - indicesAt;
        while (bin.Length % 4 != 0) bin.WriteByte(0);

        // glTF requires min and max on the POSITION accessor. Each fold starts at the opposite
        // extreme, so the first vertex replaces it.
        var min = mesh.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = mesh.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "tamber" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["mesh"] = 0 }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = 0, ["NORMAL"] = 1, ["COLOR_0"] = 2 },
                    ["indices"] = 3,
                }),
            }),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bin.Length }),
            ["bufferViews"] = new JsonArray(
                View(positions, ArrayBuffer), View(normals, ArrayBuffer), View(colors, ArrayBuffer), View((indicesAt, indicesLength), ElementArrayBuffer)),
            ["accessors"] = new JsonArray(
                new JsonObject { ["bufferView"] = 0, ["componentType"] = Float, ["count"] = n, ["type"] = "VEC3", ["min"] = Array(min), ["max"] = Array(max) },
                new JsonObject { ["bufferView"] = 1, ["componentType"] = Float, ["count"] = n, ["type"] = "VEC3" },
                new JsonObject { ["bufferView"] = 2, ["componentType"] = Float, ["count"] = n, ["type"] = "VEC4" },
                new JsonObject { ["bufferView"] = 3, ["componentType"] = UnsignedShort, ["count"] = mesh.Indices.Length, ["type"] = "SCALAR" }),
        };
        var text = Encoding.UTF8.GetBytes(json.ToJsonString());
        // Chunks must end on a four-byte boundary, so the length is rounded up: 1001 bytes become
        // 1004, and 1004 stay 1004.
        var textPadded = (text.Length + 3) / 4 * 4;
        // File header of 12 bytes, then an 8-byte header before each of the two chunks.
        var total = 12 + 8 + textPadded + 8 + (int)bin.Length;
        var glb = new byte[total];
        BinaryPrimitives.WriteUInt32LittleEndian(glb, Magic);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)total);
        // A chunk's length counts its padding but not its own 8-byte header, unlike the file's
        // total, which counts everything.
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), (uint)textPadded);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(16), JsonChunk);
        text.CopyTo(glb, 20);
        // Padded with spaces, which JSON allows after its end; the array's zero bytes would not be
        // valid there.
        glb.AsSpan(20 + text.Length, textPadded - text.Length).Fill((byte)' ');
        // The JSON starts at 20, after the file header and its chunk header, so 1004 padded bytes
        // put the binary chunk's header at 1024 and its data at 1032.
        var binAt = 20 + textPadded;
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(binAt), (uint)bin.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(binAt + 4), BinChunk);
        bin.ToArray().CopyTo(glb, binAt + 8);
        return glb;
    }

    private static (int Offset, int Length) Append(MemoryStream bin, IEnumerable<float> values)
    {
        // The run starts where the stream ends now, so the offset is right only while data is
        // appended and never inserted.
        var offset = (int)bin.Length;
        foreach (var v in values) bin.Write(BitConverter.GetBytes(v));
        return (offset, (int)bin.Length - offset);
    }

    private static JsonObject View((int Offset, int Length) view, int target) =>
        new() { ["buffer"] = 0, ["byteOffset"] = view.Offset, ["byteLength"] = view.Length, ["target"] = target };

    private static JsonArray Array(Vector3 v) => new(v.X, v.Y, v.Z);
}
