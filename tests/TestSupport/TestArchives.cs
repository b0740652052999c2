/*
 * Builds a complete zip archive in memory from assets, and can load it back through AssetArchive.
 * Build first encodes each object and collects its manifest entry, then writes the manifest
 * followed by the data under the paths the manifest names. Textures become BMP files through Bmp;
 * other assets go through StoredKinds, which throws for a type without a codec.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tamber.Content.Archives;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;

namespace Tamber.TestSupport;

/// <summary>Archives made from live objects, as the producing side writes them: textures as image files, stored kinds in their binary form.</summary>
public static class TestArchives
{
    public static byte[] Build(params Asset[] objects)
    {
        var refs = new AssetRefs(objects);
        var entries = new List<(ArchiveEntry Entry, byte[] Data)>();
        foreach (var obj in objects)
        {
            var (kind, data) = obj is Texture texture
                ? (AssetKinds.Texture, Bmp(texture))
                : (StoredKinds.ForType(obj.GetType())?.Kind ?? throw new InvalidOperationException($"No stored kind for {obj}."), StoredKinds.Encode(obj, refs));
            // Unnamed objects are called after their position: the third object becomes "asset2".
            // The path uses the position too, so two objects of the same name still get separate
            // zip entries.
            var name = obj.Name.Length > 0 ? obj.Name : "asset" + entries.Count;
            entries.Add((new ArchiveEntry(name, kind, $"assets/{entries.Count}", data.Length), data));
        }
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, ArchiveManifest.EntryName, ArchiveManifestWriter.Write(entries.Select(e => e.Entry)));
            foreach (var (entry, data) in entries) Write(zip, entry.Path, data);
        }
        // Read after the zip is disposed, since that writes the zip's central directory; leaveOpen
        // keeps the stream usable until here.
        return output.ToArray();
    }

    /// <summary>Writes the objects into an archive, opens it in the current World and loads everything.</summary>
    public static IReadOnlyList<Asset> RoundTrip(params Asset[] objects)
    {
        using var archive = AssetArchive.OpenMemory(Build(objects), "test archive") ?? throw new InvalidDataException("The test archive did not open.");
        return archive.LoadAll();
    }

    private static void Write(ZipArchive zip, string name, byte[] data)
    {
        // Closed before the next entry is made, as a zip in Create mode allows one open entry at a
        // time.
        using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
        stream.Write(data);
    }

    /// <summary>A 32-bit top-down BMP with alpha.</summary>
    private static byte[] Bmp(Texture texture)
    {
        // 54 is the 14-byte file header plus the 40-byte info header. Header fields not set below
        // stay zero, which includes the compression field: uncompressed.
        var bytes = new byte[54 + texture.Pixels.Length];
        "BM"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(2), bytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(18), texture.Width);
        // A negative height marks the rows as top-down, so they are copied in order without
        // flipping.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(22), -texture.Height);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(28), 32);
        for (var i = 0; i < texture.Pixels.Length; i += 4)
        {
            // Swaps the first and third byte, since BMP stores blue first: 10, 20, 30, 255 becomes
            // 30, 20, 10, 255. Rows need no padding at four bytes a pixel.
            var p = 54 + i;
            (bytes[p], bytes[p + 1], bytes[p + 2], bytes[p + 3]) = (texture.Pixels[i + 2], texture.Pixels[i + 1], texture.Pixels[i], texture.Pixels[i + 3]);
        }
        return bytes;
    }
}
