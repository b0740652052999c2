using System.IO.Compression;

namespace Tamber.Platform.Archives;

/// <summary>
/// Reads one zip entry whole. The directory's size claim is only a limit: the buffer grows with the
/// bytes that actually arrive, so a small archive that claims a huge entry cannot make a huge allocation.
/// </summary>
internal static class ZipEntryBytes
{
    private const int FirstBuffer = 64 * 1024;

    public static byte[] Read(ZipArchiveEntry entry)
    {
        var claimed = entry.Length;
        if (claimed > Array.MaxLength) throw new InvalidDataException($"entry {entry.FullName} claims {claimed} bytes");
        using var stream = entry.Open();
        // A stored entry holds exactly its compressed bytes; only a deflated one may need more room.
        var bytes = new byte[(int)Math.Min(claimed, Math.Max(entry.CompressedLength, FirstBuffer))];
        var filled = 0;
        while (filled < claimed)
        {
            if (filled == bytes.Length) Array.Resize(ref bytes, (int)Math.Min(claimed, 2L * bytes.Length));
            var read = stream.Read(bytes, filled, bytes.Length - filled);
            if (read == 0) throw new InvalidDataException($"entry {entry.FullName} holds {filled} bytes, not the {claimed} its directory claims");
            filled += read;
        }
        return bytes;
    }
}
