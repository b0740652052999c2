using System.Buffers.Binary;
using System.IO.Compression;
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

    public static TheoryData<string, byte[], string> OverrunningData() => new()
    {
        // The bundle that asked for gigabytes: 16 x 16 pixels, a data chunk claiming 512 MiB, a few bytes present.
        { "a data chunk claiming 512 MiB", Png(16, 16, colourType: 6, dataLength: 512u << 20), "'IDAT' chunk at byte 33 claims 536870912 bytes where 20 remain" },
        { "a text chunk longer than the file", Png(16, 16, colourType: 6, padTo: 100, textLength: 1u << 30), "'tEXt' chunk at byte 33 claims 1073741824 bytes" },
        // 16 x 16 RGBA is 1040 bytes of rows; this data inflates to 64 MiB.
        { "data inflating far beyond its rows", Png(16, 16, colourType: 6, data: Zlib(new byte[64 << 20])), "inflates beyond 5266 bytes, where its 16x16 header describes 1040" },
    };

    [Theory]
    [MemberData(nameof(OverrunningData))]
    public void DataBeyondTheBytesPresentOrTheHeadersRowsIsRefusedNamingTheImage_AllocatingNothingForIt(string what, byte[] png, string expected)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "ui/" + what + ".png"));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("'ui/" + what + ".png'", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
        Assert.True(allocated < AllocationBound, $"{allocated} bytes allocated refusing a {png.Length}-byte file");
    }

    [Fact]
    public void AnInterlacedPictureSplitOverDataChunksDecodes_ItsRowsMeasuredPassByPass()
    {
        // Stored without compression, so its data could inflate past any bound and is counted in full.
        const int side = 13;
        var rows = new MemoryStream();
        foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
        {
            var (w, h) = ((side - x0 + dx - 1) / dx, (side - y0 + dy - 1) / dy);
            for (var y = 0; y < h && w > 0; y++) rows.Write(new byte[1 + w * 4].Select((_, i) => i == 0 ? (byte)0 : (byte)0x80).ToArray());
        }
        var data = Zlib(rows.ToArray(), CompressionLevel.NoCompression);
        var png = Png(side, side, colourType: 6, interlaced: true, data: data[..100], moreData: data[100..]);

        var texture = Texture.Decode(png, "interlaced.png");

        Assert.Equal((side, side), (texture.Width, texture.Height));
        Assert.All(texture.Pixels, b => Assert.Equal(0x80, b));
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

    /// <summary>
    /// A PNG of a header, padding and one data chunk (empty unless given, with a second when given): no decoder gets past
    /// the rows of an empty one, and only its header matters then. A chunk may claim another length than it carries.
    /// CRCs are left zero, which the reader does not check.
    /// </summary>
    private static byte[] Png(int width, int height, byte colourType, byte depth = 8, int padTo = 0, bool interlaced = false,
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

    private static byte[] Zlib(byte[] raw, CompressionLevel level = CompressionLevel.SmallestSize)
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
