using StbImageSharp;

namespace Tamber.Platform.Assets;

/// <summary>
/// How large a picture may decode to. The decoder allocates whatever an image's header claims before it reads
/// the data, so a few hundred bytes could ask for gigabytes: the claim is checked against these limits and,
/// for PNG, against what its compressed data could hold at all, and its chunks and inflated rows against the
/// bytes present (<see cref="PngBounds"/>).
/// </summary>
public sealed record TextureLimits
{
    public static TextureLimits Default { get; } = new();

    /// <summary>Widest and tallest picture, in pixels.</summary>
    public int MaxSide { get; init; } = 16384;

    /// <summary>Most bytes of decoded pixels (four a pixel).</summary>
    public long MaxPixelBytes { get; init; } = 256L << 20;

    /// <summary>Throws <see cref="InvalidDataException"/> naming <paramref name="name"/> when the header claims more than these limits or its data can hold.</summary>
    internal void Check(byte[] encoded, string name)
    {
        var png = PngBounds.IsPng(encoded);
        if (png) PngBounds.CheckChunks(encoded, name);
        // Not a picture the decoder knows, or a broken header: the decoder says so itself, allocating nothing.
        if (ReadHeader(encoded) is not { } info) return;
        var (width, height) = (info.Width, info.Height);
        if (width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"Image '{name}' claims {width}x{height} pixels: more than {MaxSide} a side.");
        var pixelBytes = (long)width * height * 4;
        if (pixelBytes > MaxPixelBytes)
            throw new InvalidDataException($"Image '{name}' claims {width}x{height} pixels ({Mib(pixelBytes)} decoded): more than the {Mib(MaxPixelBytes)} limit.");
        if (!png) return;
        if (PngBounds.RawBytes(encoded) > (long)encoded.Length * PngBounds.MaxDeflateRatio)
            throw new InvalidDataException($"Image '{name}' claims {width}x{height} pixels, which its {encoded.Length} bytes of compressed data cannot hold.");
        PngBounds.CheckInflated(encoded, name, MaxPixelBytes);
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

    private static string Mib(long bytes) => $"{bytes / (1024.0 * 1024):0.#} MiB";
}
