using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Assets.Codecs;

/// <summary>The stored form of the small values that codecs share (little-endian, as <see cref="BinaryWriter"/> writes).</summary>
public static class StoredValues
{
    public static void Write(this BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }

    public static void Write(this BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }

    public static void Write(this BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }

    public static void Write(this BinaryWriter w, Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }

    public static void Write(this BinaryWriter w, RectF r) { w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height); }

    public static Vector2 ReadVector2(this BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    public static Vector3 ReadVector3(this BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    public static Vector4 ReadVector4(this BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    public static Color ReadColor(this BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    public static RectF ReadRect(this BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>Length-prefixed bytes.</summary>
    public static void WriteBlock(this BinaryWriter w, byte[] bytes)
    {
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    public static byte[] ReadBlock(this BinaryReader r) => r.ReadBytes(r.ReadCount(1));

    /// <summary>
    /// The next block as a reader over its bytes where they lie, for blocks that hold stored objects: nothing
    /// is copied, however deep blocks nest. This reader moves past the block at once.
    /// </summary>
    public static BinaryReader OpenBlock(this BinaryReader r)
    {
        var length = r.ReadCount(1);
        var stream = r.BaseStream;
        var start = stream.Position;
        stream.Position = start + length;
        return new BinaryReader(new BlockWindow(stream, start, length));
    }

    /// <summary>Bytes of an opened block that its object left unread.</summary>
    public static long Unread(this BinaryReader block) => block.BaseStream.Length - block.BaseStream.Position;

    public static void WriteStrings(this BinaryWriter w, IReadOnlyCollection<string> items)
    {
        w.Write(items.Count);
        foreach (var item in items) w.Write(item);
    }

    public static string[] ReadStrings(this BinaryReader r)
    {
        var items = new string[r.ReadCount(1)];
        for (var i = 0; i < items.Length; i++) items[i] = r.ReadString();
        return items;
    }

    /// <summary>
    /// Reads a count of items of at least <paramref name="bytesEach"/> bytes each, refusing one that the
    /// rest of the stream cannot hold, so damaged data cannot ask for a huge allocation.
    /// </summary>
    public static int ReadCount(this BinaryReader r, int bytesEach)
    {
        var count = r.ReadInt32();
        if (count < 0) throw new InvalidDataException($"Stored count {count} is negative.");
        var stream = r.BaseStream;
        if (stream.CanSeek && (long)count * bytesEach > stream.Length - stream.Position)
            throw new InvalidDataException($"Stored count {count} is larger than the {stream.Length - stream.Position} bytes left.");
        return count;
    }
}
