using System.Buffers.Binary;
using System.IO.Compression;

namespace Tamber.Platform.Tests.Assets;

/// <summary>PNG files built chunk by chunk, so a test can make one claim what its bytes do not hold.</summary>
internal static class CraftedPng
{
    /// <summary>
    /// A PNG of a header, padding and one data chunk (empty unless given, with a second when given): no decoder gets past
    /// the rows of an empty one, and only its header matters then. A chunk may claim another length than it carries.
    /// CRCs are left zero, which the reader does not check.
    /// </summary>
    public static byte[] Make(int width, int height, byte colourType, byte depth = 8, int padTo = 0, bool interlaced = false,
        byte[]? data = null, byte[]? moreData = null, uint? dataLength = null, uint? textLength = null)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colourType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(output, "IHDR", header);
        if (padTo > 0 || textLength != null) Chunk(output, "tEXt", new byte[Math.Max(0, padTo - 45)], textLength);
        Chunk(output, "IDAT", data ?? [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01], dataLength);
        if (moreData != null) Chunk(output, "IDAT", moreData);
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    public static byte[] Zlib(byte[] raw, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, level)) zlib.Write(raw);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data, uint? claimed = null)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, claimed ?? (uint)data.Length);
        output.Write(length);
        output.Write(System.Text.Encoding.ASCII.GetBytes(type));
        output.Write(data);
        output.Write(new byte[4]);
    }
}
