using System.Buffers.Binary;

namespace Tamber.Platform.Assets;

/// <summary>
/// What a video file is, told from its first bytes, and its length where the container states it
/// cheaply (the movie header of an MP4). No video format is decoded on the desktop.
/// </summary>
public static class VideoFormat
{
    public const string Mp4 = "MP4", WebM = "WebM", Ogg = "Ogg", Avi = "AVI", Unknown = "unknown";

    public static string Of(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 8 && bytes.Slice(4, 4).SequenceEqual("ftyp"u8)) return Mp4;
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual((ReadOnlySpan<byte>)[0x1A, 0x45, 0xDF, 0xA3])) return WebM;
        if (bytes.StartsWith("OggS"u8)) return Ogg;
        if (bytes.Length >= 12 && bytes.StartsWith("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("AVI "u8)) return Avi;
        return Unknown;
    }

    /// <summary>The length in seconds an MP4's movie header gives; null for other formats or a file without one.</summary>
    public static double? Mp4Length(ReadOnlySpan<byte> bytes)
    {
        var moov = FindBox(bytes, "moov"u8);
        if (moov.IsEmpty) return null;
        var mvhd = FindBox(moov, "mvhd"u8);
        if (mvhd.Length < 20) return null;
        var version = mvhd[0];
        uint timescale;
        ulong duration;
        if (version == 1)
        {
            if (mvhd.Length < 32) return null;
            timescale = BinaryPrimitives.ReadUInt32BigEndian(mvhd[20..]);
            duration = BinaryPrimitives.ReadUInt64BigEndian(mvhd[24..]);
        }
        else
        {
            timescale = BinaryPrimitives.ReadUInt32BigEndian(mvhd[12..]);
            duration = BinaryPrimitives.ReadUInt32BigEndian(mvhd[16..]);
        }
        return timescale == 0 ? null : (double)duration / timescale;
    }

    /// <summary>The body of the first box of that type among the boxes in <paramref name="boxes"/>; empty when there is none or a size is broken.</summary>
    private static ReadOnlySpan<byte> FindBox(ReadOnlySpan<byte> boxes, ReadOnlySpan<byte> type)
    {
        while (boxes.Length >= 8)
        {
            ulong size = BinaryPrimitives.ReadUInt32BigEndian(boxes);
            var header = 8;
            if (size == 1)
            {
                if (boxes.Length < 16) return [];
                size = BinaryPrimitives.ReadUInt64BigEndian(boxes[8..]);
                header = 16;
            }
            else if (size == 0) size = (ulong)boxes.Length;
            if (size < (ulong)header || size > (ulong)boxes.Length) return [];
            if (boxes.Slice(4, 4).SequenceEqual(type)) return boxes[header..(int)size];
            boxes = boxes[(int)size..];
        }
        return [];
    }
}
