/*
 * Makes the byte arrays that the archive tests read: zips, whole asset archives, lone manifests,
 * pictures and sounds. Archive and Manifest both end in Zip, while ClaimSize alters a copy of a
 * finished zip so that its headers lie about an entry. Everything is built in memory and no file
 * is touched.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tamber.Content.Archives;
using Tamber.Platform.Archives;

namespace Tamber.Platform.Tests.Archives;

/// <summary>Builds archive bytes by hand, the way the format document describes them.</summary>
internal static class ArchiveBytes
{
    public static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                stream.Write(data);
            }
        }
        // The inner using has ended by now, which matters because ZipArchive writes the central
        // directory only when disposed; leaveOpen keeps the stream readable after that.
        return output.ToArray();
    }

    public static byte[] Archive(params (string Name, string Kind, byte[] Data)[] assets)
    {
        // Entries are named by position, not by asset name, so two assets may share a name: a
        // second "logo" in third place is stored as assets/2.
        var entries = assets.Select((a, i) => new ArchiveEntry(a.Name, a.Kind, $"assets/{i}", a.Data.Length)).ToList();
        return Zip([(ArchiveManifest.EntryName, ArchiveManifestWriter.Write(entries)), .. assets.Select((a, i) => ($"assets/{i}", a.Data))]);
    }

    /// <summary>
    /// The archive with the uncompressed size of <paramref name="entryName"/> set to <paramref name="size"/>
    /// in its local header and in the central directory; the bytes themselves stay as they are.
    /// </summary>
    public static byte[] ClaimSize(byte[] zip, string entryName, uint size)
    {
        var result = (byte[])zip.Clone();
        var name = Encoding.UTF8.GetBytes(entryName);
        var span = result.AsSpan();
        // Tries each offset for a header signature instead of parsing the zip. A local header
        // holds the uncompressed size at 22 and the name at 30, a central directory record at 24
        // and 46. The size lies before the name, so the bounds check on the name covers the write
        // too.
        for (var i = 0; i + 4 <= span.Length; i++)
        {
            var (sizeAt, nameAt) = BinaryPrimitives.ReadUInt32LittleEndian(span[i..]) switch
            {
                0x04034b50 => (22, 30),
                0x02014b50 => (24, 46),
                _ => (0, 0),
            };
            if (sizeAt != 0 && i + nameAt + name.Length <= span.Length && span.Slice(i + nameAt, name.Length).SequenceEqual(name))
                BinaryPrimitives.WriteUInt32LittleEndian(span[(i + sizeAt)..], size);
        }
        return result;
    }

    public static byte[] Manifest(string json) => Zip((ArchiveManifest.EntryName, Encoding.UTF8.GetBytes(json)));

    /// <summary>A 24-bit bottom-up BMP of one colour.</summary>
    public static byte[] Bmp(int width, int height, byte r, byte g, byte b)
    {
        // BMP rows are padded to a multiple of four bytes: a width of 3 needs 9 bytes and takes (9
        // + 3) & ~3 = 12.
        var stride = (width * 3 + 3) & ~3;
        var bytes = new byte[54 + stride * height];
        "BM"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(2), bytes.Length);
        // Pixels begin at 54, after the 14-byte file header and the 40-byte info header whose size
        // is written next.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(28), 24);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // BMP stores blue first, so the colour (200, 10, 30) is written as 30, 10, 200.
                var p = 54 + y * stride + x * 3;
                (bytes[p], bytes[p + 1], bytes[p + 2]) = (b, g, r);
            }
        return bytes;
    }

    /// <summary>A mono 16-bit PCM WAV of the given samples.</summary>
    public static byte[] Wav(int rate, params short[] samples) => TestSupport.WavFile.Pcm16(1, rate, samples);
}
