/*
 * Deflates a texture's pixels into a buffer and writes them as a block after the name and size.
 * Read validates the size first, because it alone decides how large the pixel array is.
 */
using System.IO.Compression;

namespace Tamber.Platform.Assets.Codecs;

/// <summary>Name, size and the RGBA pixels, deflated.</summary>
public sealed class TextureCodec : KindCodec<Texture>
{
    public override string Kind => "texture";

    public override void Write(BinaryWriter writer, Texture value, AssetRefs refs)
    {
        writer.Write(value.Name);
        writer.Write(value.Width);
        writer.Write(value.Height);
        using var packed = new MemoryStream();
        // The deflate stream must be closed before the buffer is read, since closing flushes its
        // last bytes; leaveOpen keeps the buffer usable.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(value.Pixels);
        writer.WriteBlock(packed.ToArray());
    }

    public override Texture Read(BinaryReader reader, AssetRefs refs)
    {
        var name = reader.ReadString();
        var width = reader.ReadInt32();
        var height = reader.ReadInt32();
        // The product is taken as long because 70000x70000 would overflow an int. Dividing the
        // limit by 4 leaves room for four bytes per pixel, so the int product below cannot
        // overflow.
        if (width <= 0 || height <= 0 || (long)width * height > Array.MaxLength / 4)
            throw new InvalidDataException($"Texture '{name}' has an impossible size {width}x{height}.");
        var pixels = new byte[width * height * 4];
        using (var deflate = new DeflateStream(new MemoryStream(reader.ReadBlock()), CompressionMode.Decompress))
        {
            try
            {
                deflate.ReadExactly(pixels);
            }
            catch (EndOfStreamException e)
            {
                throw new InvalidDataException($"Texture '{name}' holds fewer pixels than {width}x{height}.", e);
            }
        }
        return new Texture(width, height, pixels) { Name = name };
    }
}
