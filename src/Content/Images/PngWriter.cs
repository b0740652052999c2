using StbImageWriteSharp;

namespace Tamber.Content.Images;

/// <summary>Writes RGBA pixels as a PNG file, through the companion of the image reader the engine layer uses.</summary>
public static class PngWriter
{
    /// <summary>PNG bytes of <paramref name="rgba"/>: rows from the top, four bytes a pixel.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{width}x{height} RGBA needs {(long)width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));

        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
