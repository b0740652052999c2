using System.Buffers;
using System.IO.Compression;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Archives;

/// <summary>
/// Reads one zip entry whole. The directory's size claim is only a limit: the buffer grows with the
/// bytes that actually arrive, so a small archive that claims a huge entry cannot make a huge allocation.
/// </summary>
internal static class ZipEntryBytes
{
    private const int FirstBuffer = 64 * 1024;

    /// <summary>The entry in an array of its own, exactly as long as the entry.</summary>
    public static byte[] Read(ZipArchiveEntry entry) => Fill(entry, static n => new byte[n], static _ => { }, out _);

    /// <summary>The entry in an array of the shared pool, for bytes that an object keeps (<see cref="HeldBytes"/>).</summary>
    public static PooledBytes ReadPooled(ZipArchiveEntry entry)
    {
        var bytes = Fill(entry, static n => ArrayPool<byte>.Shared.Rent(n), static b => ArrayPool<byte>.Shared.Return(b), out var length);
        return PooledBytes.Shared(bytes, length);
    }

    private static byte[] Fill(ZipArchiveEntry entry, Func<int, byte[]> rent, Action<byte[]> giveBack, out int length)
    {
        var claimed = entry.Length;
        if (claimed > Array.MaxLength) throw new InvalidDataException($"entry {entry.FullName} claims {claimed} bytes");
        length = (int)claimed;
        using var stream = entry.Open();
        // A stored entry holds exactly its compressed bytes; only a deflated one may need more room.
        var room = (int)Math.Min(claimed, Math.Max(entry.CompressedLength, FirstBuffer));
        var bytes = rent(room);
        try
        {
            var filled = 0;
            while (filled < claimed)
            {
                if (filled == room)
                {
                    room = (int)Math.Min(claimed, 2L * room);
                    var bigger = rent(room);
                    bytes.AsSpan(0, filled).CopyTo(bigger);
                    giveBack(bytes);
                    bytes = bigger;
                }
                var read = stream.Read(bytes, filled, room - filled);
                if (read == 0) throw new InvalidDataException($"entry {entry.FullName} holds {filled} bytes, not the {claimed} its directory claims");
                filled += read;
            }
            return bytes;
        }
        catch
        {
            giveBack(bytes);
            throw;
        }
    }
}
