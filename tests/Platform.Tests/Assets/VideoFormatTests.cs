/*
 * Checks that a video's format is told from its leading bytes and that an MP4's length is read
 * from its movie header. Mp4 builds a minimal file in memory, with an optional false "moov" size
 * to imitate damage.
 */
using System.Buffers.Binary;
using Tamber.Platform.Assets;

namespace Tamber.Platform.Tests.Assets;

public class VideoFormatTests
{
    /// <summary>"ftyp", then "moov" holding an "mvhd" of the given version with timescale 600 and 1,500 units (2.5 s).</summary>
    private static byte[] Mp4(byte version, int? moovSize = null)
    {
        // Version 1 stores its two times and the duration in 64 bits instead of 32, adding 3 x 4 =
        // 12 bytes and moving the timescale from offset 12 to 20.
        var mvhdBody = version == 1 ? 32 : 20;
        var bytes = new byte[8 + 8 + 8 + mvhdBody];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 8);
        "ftyp"u8.CopyTo(bytes.AsSpan(4));
        // Box sizes include their own 8-byte header, so an honest "moov" is 8 + 8 + 20 = 36 bytes
        // for version 0.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)(moovSize ?? 16 + mvhdBody));
        "moov"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)(8 + mvhdBody));
        "mvhd"u8.CopyTo(bytes.AsSpan(20));
        var body = bytes.AsSpan(24);
        body[0] = version;
        if (version == 1)
        {
            BinaryPrimitives.WriteUInt32BigEndian(body[20..], 600);
            BinaryPrimitives.WriteUInt64BigEndian(body[24..], 1500);
        }
        else
        {
            BinaryPrimitives.WriteUInt32BigEndian(body[12..], 600);
            BinaryPrimitives.WriteUInt32BigEndian(body[16..], 1500);
        }
        return bytes;
    }

    [Fact]
    public void TheMovieHeaderGivesAnMp4sLengthAndBrokenBoxesGiveNone()
    {
        Assert.Equal(2.5, VideoFormat.Mp4Length(Mp4(0)));
        Assert.Equal(2.5, VideoFormat.Mp4Length(Mp4(1)));
        // A size of 0 means the box runs to the end of the file, so the length is still found. The
        // next cases have none: 9999 overruns the 44 bytes, 3 is smaller than a box header, and
        // cutting at 30 removes the timescale at 36.
        Assert.Equal(2.5, VideoFormat.Mp4Length(Mp4(0, moovSize: 0)));
        Assert.Null(VideoFormat.Mp4Length(Mp4(0, moovSize: 9999)));
        Assert.Null(VideoFormat.Mp4Length(Mp4(0, moovSize: 3)));
        Assert.Null(VideoFormat.Mp4Length(Mp4(0)[..30]));
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 8, (byte)'f', (byte)'t', (byte)'y', (byte)'p' }, VideoFormat.Mp4)]
    [InlineData(new byte[] { 0x1A, 0x45, 0xDF, 0xA3 }, VideoFormat.WebM)]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S' }, VideoFormat.Ogg)]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' }, VideoFormat.Avi)]
    [InlineData(new byte[] { 1, 2 }, VideoFormat.Unknown)]
    public void TheFormatIsToldFromTheFirstBytes(byte[] bytes, string format) => Assert.Equal(format, VideoFormat.Of(bytes));
}
