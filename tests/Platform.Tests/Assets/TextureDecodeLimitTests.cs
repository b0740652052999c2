using System.Buffers.Binary;
using Tamber.Content.Images;
using Tamber.Platform.Assets;

namespace Tamber.Platform.Tests.Assets;

/// <summary>A picture's header can claim any size: claims beyond the limits, or beyond what the data can hold, are refused before anything is allocated for them.</summary>
public sealed class TextureDecodeLimitTests
{
    private const long AllocationBound = 1 << 20;

    public static TheoryData<string, byte[], string> Claims() => new()
    {
        // 8000 x 5250 RGBA is 168 MB, well inside both limits, from a file of a few dozen bytes.
        { "more than its data can hold", Png(8000, 5250, colourType: 6), "cannot hold" },
        { "wider than the side limit", Png(20000, 1, colourType: 6), "more than 16384 a side" },
        { "more pixels than the byte limit", Png(16384, 16384, colourType: 6), "more than the 256 MiB limit" },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void AnOversizedClaimIsRefusedNamingTheImage_AllocatingNothingForIt(string claim, byte[] png, string expected)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "ui/" + claim + ".png"));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("'ui/" + claim + ".png'", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.True(allocated < AllocationBound, $"{allocated} bytes allocated refusing a {png.Length}-byte file");
    }

    [Fact]
    public void AWellCompressedPictureWithinTheLimitsDecodes_AndTighterLimitsRefuseIt()
    {
        // One colour compresses far better than a photograph, and still decodes.
        var png = PngWriter.Encode(1024, 1024, new byte[1024 * 1024 * 4]);

        var texture = Texture.Decode(png, "plain.png");

        Assert.Equal((1024, 1024), (texture.Width, texture.Height));
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "plain.png", new TextureLimits { MaxSide = 512 }));
        Assert.Contains("more than 512 a side", e.Message);
    }

    [Fact]
    public void APaletteHeaderIsMeasuredByItsIndexBits_NotByTheColoursItExpandsTo()
    {
        // One bit a pixel: 4096 x 4096 inflates from 2 KB; counted as RGBA the same header would look 32 times too big.
        var png = Png(4096, 4096, colourType: 3, depth: 1, padTo: 2100);

        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "palette.png"));

        Assert.DoesNotContain("cannot hold", e.Message);
    }

    /// <summary>A PNG of a header, an empty data chunk and padding: no decoder gets past its rows, and only its header matters here. CRCs are left zero, which the reader does not check.</summary>
    private static byte[] Png(int width, int height, byte colourType, byte depth = 8, int padTo = 0)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colourType;
        Chunk(output, "IHDR", header);
        Chunk(output, "tEXt", new byte[Math.Max(0, padTo - 45)]);
        Chunk(output, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        output.Write(System.Text.Encoding.ASCII.GetBytes(type));
        output.Write(data);
        output.Write(new byte[4]);
    }
}
