using StbImageSharp;
using Tamber.Platform.Core;

namespace Tamber.Platform.Assets;

/// <summary>
/// An RGBA image in memory. The renderer uploads it to the GPU on the main thread the first time it is
/// drawn (and again after <see cref="MarkChanged"/>), keeping its handle in <see cref="GpuHandle"/>.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture of {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top, four bytes (R, G, B, A) a pixel.</summary>
    public byte[] Pixels { get; }

    public override long ByteSize => Pixels.LongLength;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the renderer re-uploads the pixels.</summary>
    public int Revision { get; private set; }

    /// <summary>The renderer's own handle for the uploaded copy; owned by the renderer.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>Called by the renderer when the texture is destroyed, to free the GPU copy.</summary>
    public Action<Texture>? ReleaseGpu { get; set; }

    public void MarkChanged() => Revision++;

    /// <summary>The pixel at column <paramref name="x"/> of row <paramref name="y"/> from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = PixelOffset(x, y);
        return Color.FromRgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Writes one pixel; call <see cref="MarkChanged"/> once the edits are done so the renderer sees them.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = PixelOffset(x, y);
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    private int PixelOffset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width}x{Height}.");
        return (y * Width + x) * 4;
    }

    /// <summary>
    /// Decodes PNG, JPEG, BMP, TGA or GIF bytes; throws <see cref="InvalidDataException"/> naming <paramref name="name"/>,
    /// also when the picture claims more than <paramref name="limits"/> (by default <see cref="TextureLimits.Default"/>).
    /// </summary>
    public static Texture Decode(byte[] encoded, string name = "", TextureLimits? limits = null)
    {
        (limits ?? TextureLimits.Default).Check(encoded, name);
        try
        {
            var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            return new Texture(image.Width, image.Height, image.Data) { Name = name };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{name}' cannot be decoded: {e.Message}", e);
        }
    }

    protected override void OnDestroyed() => ReleaseGpu?.Invoke(this);
}
