using System.Buffers.Binary;
using StbImageSharp;

namespace Tamber.Platform.Assets;

/// <summary>
/// How large a picture may decode to. The decoder allocates whatever an image's header claims before it reads
/// the data, so a few hundred bytes could ask for gigabytes: the claim is checked against these limits and,
/// for PNG, against what its compressed data could hold at all.
/// </summary>
public sealed record TextureLimits
{
    /// <summary>Deflate's largest ratio: one 258-byte match in two bits.</summary>
    public const int MaxDeflateRatio = 1032;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static TextureLimits Default { get; } = new();

    /// <summary>Widest and tallest picture, in pixels.</summary>
    public int MaxSide { get; init; } = 16384;

    /// <summary>Most bytes of decoded pixels (four a pixel).</summary>
    public long MaxPixelBytes { get; init; } = 256L << 20;

    /// <summary>Throws <see cref="InvalidDataException"/> naming <paramref name="name"/> when the header claims more than these limits or its data can hold.</summary>
    internal void Check(byte[] encoded, string name)
    {
        // Not a picture the decoder knows, or a broken header: the decoder says so itself, allocating nothing.
        if (ReadHeader(encoded) is not { } info) return;
        var (width, height) = (info.Width, info.Height);
        if (width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"Image '{name}' claims {width}x{height} pixels: more than {MaxSide} a side.");
        var pixelBytes = (long)width * height * 4;
        if (pixelBytes > MaxPixelBytes)
            throw new InvalidDataException($"Image '{name}' claims {width}x{height} pixels ({Mib(pixelBytes)} decoded): more than the {Mib(MaxPixelBytes)} limit.");
        if (PngRawBytes(encoded) is { } raw && raw > (long)encoded.Length * MaxDeflateRatio)
            throw new InvalidDataException($"Image '{name}' claims {width}x{height} pixels, which its {encoded.Length} bytes of compressed data cannot hold.");
    }

    private static ImageInfo? ReadHeader(byte[] encoded)
    {
        try
        {
            using var stream = new MemoryStream(encoded, writable: false);
            return ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>The fewest bytes a PNG's compressed rows inflate to, from its header's size, channels and bit depth; null when it is no PNG.</summary>
    private static long? PngRawBytes(byte[] encoded)
    {
        // Signature, then the header chunk: length, "IHDR", width, height, bit depth, colour type.
        if (encoded.Length < 26 || !encoded.AsSpan(0, 8).SequenceEqual(PngSignature)) return null;
        var width = BinaryPrimitives.ReadUInt32BigEndian(encoded.AsSpan(16));
        var height = BinaryPrimitives.ReadUInt32BigEndian(encoded.AsSpan(20));
        int depth = encoded[24];
        var samples = encoded[25] switch
        {
            2 => 3, // RGB
            4 => 2, // grey and alpha
            6 => 4, // RGBA
            _ => 1, // grey or palette index
        };
        return (long)width * height * samples * depth / 8;
    }

    private static string Mib(long bytes) => $"{bytes / (1024.0 * 1024):0.#} MiB";
}
