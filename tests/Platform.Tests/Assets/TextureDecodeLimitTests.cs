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
        { "more than its data can hold", CraftedPng.Make(8000, 5250, colourType: 6), "cannot hold" },
        { "wider than the side limit", CraftedPng.Make(20000, 1, colourType: 6), "more than 16384 a side" },
        { "more pixels than the byte limit", CraftedPng.Make(16384, 16384, colourType: 6), "more than the 256 MiB limit" },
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

    // A picture may take this much: data that cannot inflate beyond it is not counted.
    private static readonly TextureLimits s_oneMiB = new() { MaxPixelBytes = 1 << 20 };

    public static TheoryData<string, byte[], TextureLimits?, string> OverrunningData() => new()
    {
        // The bundle that asked for gigabytes: 16 x 16 pixels, a data chunk claiming 512 MiB, a few bytes present.
        { "a data chunk claiming 512 MiB", CraftedPng.Make(16, 16, colourType: 6, dataLength: 512u << 20), null, "'IDAT' chunk at byte 33 claims 536870912 bytes where 20 remain" },
        { "a text chunk longer than the file", CraftedPng.Make(16, 16, colourType: 6, padTo: 100, textLength: 1u << 30), null, "'tEXt' chunk at byte 33 claims 1073741824 bytes" },
        // 16 x 16 RGBA is 1040 bytes of rows; this data inflates to 64 MiB, far past the limit.
        { "data inflating far beyond its rows", CraftedPng.Make(16, 16, colourType: 6, data: CraftedPng.Zlib(new byte[64 << 20])), s_oneMiB, "inflates beyond 5298 bytes, where its 16x16 header describes 1040" },
    };

    [Theory]
    [MemberData(nameof(OverrunningData))]
    public void DataBeyondTheBytesPresentOrTheHeadersRowsIsRefusedNamingTheImage_AllocatingNothingForIt(string what, byte[] png, TextureLimits? limits, string expected)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "ui/" + what + ".png", limits));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("'ui/" + what + ".png'", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
        Assert.True(allocated < AllocationBound, $"{allocated} bytes allocated refusing a {png.Length}-byte file");
    }

    [Fact]
    public void AnInterlacedPictureSplitOverDataChunksDecodes_ItsDataCountedInFull()
    {
        // Stored without compression and under a tight limit, so its data could inflate past both and is counted in full.
        const int side = 13;
        var rows = new MemoryStream();
        foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
        {
            var (w, h) = ((side - x0 + dx - 1) / dx, (side - y0 + dy - 1) / dy);
            for (var y = 0; y < h && w > 0; y++) rows.Write(new byte[1 + w * 4].Select((_, i) => i == 0 ? (byte)0 : (byte)0x80).ToArray());
        }
        var data = CraftedPng.Zlib(rows.ToArray(), CompressionLevel.NoCompression);
        var png = CraftedPng.Make(side, side, colourType: 6, interlaced: true, data: data[..100], moreData: data[100..]);

        var texture = Texture.Decode(png, "interlaced.png", new TextureLimits { MaxPixelBytes = side * side * 4 });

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
        var png = CraftedPng.Make(4096, 4096, colourType: 3, depth: 1, padTo: 2100);

        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "palette.png"));

        Assert.DoesNotContain("cannot hold", e.Message);
    }
}
