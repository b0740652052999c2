/*
 * Converts assets to one byte array and back with the codecs from StoredKinds, without a zip
 * around them. The layout is the object count, then a kind name and a codec body per object. No
 * body length is stored, so a codec must read exactly what it wrote or the next kind name is
 * misread.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;

namespace Tamber.TestSupport;

/// <summary>Stores objects the way an archive does (kind name and body each, references by position) and reads them back.</summary>
public static class StoredForm
{
    public static byte[] Write(params Asset[] objects)
    {
        // Built from the whole array first, so that an object can refer to a later one.
        var refs = new AssetRefs(objects);
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer))
        {
            writer.Write(objects.Length);
            foreach (var obj in objects)
            {
                var codec = StoredKinds.ForType(obj.GetType()) ?? throw new InvalidOperationException($"No stored kind for {obj}.");
                writer.Write(codec.Kind);
                codec.Write(writer, obj, refs);
            }
        }
        return buffer.ToArray();
    }

    public static Asset[] Read(byte[] stored)
    {
        var refs = new AssetRefs();
        using var reader = new BinaryReader(new MemoryStream(stored));
        var objects = new Asset[reader.ReadInt32()];
        for (var i = 0; i < objects.Length; i++)
        {
            var kind = reader.ReadString();
            var codec = StoredKinds.ForKind(kind) ?? throw new InvalidDataException($"Unknown kind '{kind}'.");
            objects[i] = (Asset)codec.Read(reader, refs);
            // Added in stored order, which keeps positions equal to those used when writing.
            refs.Add(objects[i]);
        }
        // Waits until the last object is read, because a link may point forward.
        refs.ResolveLinks();
        return objects;
    }

    public static Asset[] RoundTrip(params Asset[] objects) => Read(Write(objects));
}
