using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tamber.Platform.Assets;

/// <summary>
/// What a PNG can make the decoder allocate, measured against the bytes it brings. The decoder reserves a chunk's
/// claimed length before reading it and grows its inflate buffer as far as the data inflates, so a few hundred
/// bytes could otherwise ask for gigabytes: every chunk must fit in the bytes present, and the image data may not
/// inflate beyond the rows its header describes.
/// </summary>
internal static class PngBounds
{
    /// <summary>Deflate's largest ratio: one 258-byte match in two bits.</summary>
    public const int MaxDeflateRatio = 1032;

    private const int ChunkOverhead = 12; // length, type, CRC

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(byte[] encoded) => encoded.Length >= 33 && encoded.AsSpan(0, 8).SequenceEqual(Signature);

    /// <summary>Throws <see cref="InvalidDataException"/> naming <paramref name="name"/> when a chunk claims more bytes than the file has left.</summary>
    public static void CheckChunks(byte[] encoded, string name) => DataChunks(encoded, name);

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> naming <paramref name="name"/> when the image data inflates beyond the
    /// rows its header describes. Counting costs a second inflation, so it is spent only where the data could inflate
    /// past both those rows and <paramref name="budget"/>, the most a picture within the limits may take anyway.
    /// </summary>
    public static void CheckInflated(byte[] encoded, string name, long budget)
    {
        var data = DataChunks(encoded, name);
        var rows = FilteredBytes(encoded);
        // Interlaced rows take fewer than two more filter and padding bytes a row; a few more bytes than that are
        // tolerated, as the decoder ignores them; more are not.
        var bound = rows + 2L * Height(encoded) + rows / 8 + 4096;
        var compressed = data.Sum(d => (long)d.Length);
        if (compressed * MaxDeflateRatio <= Math.Max(bound, budget)) return;
        if (InflatedBytes(encoded, data, bound) > bound)
            throw new InvalidDataException($"Image '{name}' inflates beyond {bound} bytes, where its {Width(encoded)}x{Height(encoded)} header describes {rows}.");
    }

    /// <summary>The fewest bytes the rows inflate to, without the filter bytes: from the header's size, channels and bit depth.</summary>
    public static long RawBytes(byte[] encoded) => (long)Width(encoded) * Height(encoded) * BitsPerPixel(encoded) / 8;

    private static uint Width(byte[] encoded) => BinaryPrimitives.ReadUInt32BigEndian(encoded.AsSpan(16));

    private static uint Height(byte[] encoded) => BinaryPrimitives.ReadUInt32BigEndian(encoded.AsSpan(20));

    private static int BitsPerPixel(byte[] encoded) => encoded[24] * encoded[25] switch
    {
        2 => 3, // RGB
        4 => 2, // grey and alpha
        6 => 4, // RGBA
        _ => 1, // grey or palette index
    };

    /// <summary>The image data chunks, in order; throws when any chunk claims more bytes than the file has left.</summary>
    private static List<(int Start, int Length)> DataChunks(byte[] encoded, string name)
    {
        var data = new List<(int, int)>();
        for (var at = 8; at + 8 <= encoded.Length;)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(encoded.AsSpan(at));
            var type = encoded.AsSpan(at + 4, 4);
            var left = encoded.Length - at - ChunkOverhead;
            if (length > left)
                throw new InvalidDataException($"Image '{name}': its '{System.Text.Encoding.ASCII.GetString(type)}' chunk at byte {at} claims {length} bytes where {Math.Max(0, left)} remain.");
            if (type.SequenceEqual("IDAT"u8)) data.Add((at + 8, (int)length));
            if (type.SequenceEqual("IEND"u8)) break;
            at += ChunkOverhead + (int)length;
        }
        return data;
    }

    /// <summary>The rows' bytes with their filter bytes, as the header describes them, not interlaced.</summary>
    private static long FilteredBytes(byte[] encoded) => Height(encoded) * (1 + (Width(encoded) * (long)BitsPerPixel(encoded) + 7) / 8);

    /// <summary>How far the data inflates, counted up to just past <paramref name="bound"/>; a stream that breaks stops the count, and the decoder reports it.</summary>
    private static long InflatedBytes(byte[] encoded, List<(int Start, int Length)> data, long bound)
    {
        // Usually one chunk, read in place; split data is joined, which costs no more than the bytes present.
        MemoryStream joined;
        if (data.Count == 1)
        {
            joined = new MemoryStream(encoded, data[0].Start, data[0].Length, writable: false);
        }
        else
        {
            joined = new MemoryStream();
            foreach (var (start, length) in data) joined.Write(encoded, start, length);
            joined.Position = 0;
        }
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        var total = 0L;
        try
        {
            using var inflater = new ZLibStream(joined, CompressionMode.Decompress);
            int read;
            while (total <= bound && (read = inflater.Read(buffer)) > 0) total += read;
        }
        catch (InvalidDataException)
        {
            // Broken before the bound: the decoder stops at the same place and says why.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return total;
    }
}
