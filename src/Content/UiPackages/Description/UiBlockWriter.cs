/*
 * Builds binary blocks by appending values to a byte list; the value methods return the writer, so
 * calls chain in the order of the format. Record then joins finished blocks behind a table of
 * offsets. Writers made with the same string table share its indexes, so a string takes two bytes
 * in a block and its text is kept in the table.
 */
using System.Buffers.Binary;

namespace Tamber.Content.UiPackages.Description;

/// <summary>Writes the little-endian values of one block; strings go into the description's string table.</summary>
internal sealed class UiBlockWriter(UiStringTable strings)
{
    private readonly List<byte> _bytes = [];

    public int Length => _bytes.Count;

    public UiBlockWriter Byte(int value)
    {
        // Values outside 0 to 255 throw OverflowException instead of wrapping, so a count that is
        // too large cannot be stored as a small one.
        _bytes.Add(checked((byte)value));
        return this;
    }

    public UiBlockWriter Bool(bool value) => Byte(value ? 1 : 0);

    public UiBlockWriter UInt16(int value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, checked((ushort)value));
        return Bytes(b);
    }

    public UiBlockWriter Int32(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return Bytes(b);
    }

    public UiBlockWriter UInt32(uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        return Bytes(b);
    }

    public UiBlockWriter Single(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        return Bytes(b);
    }

    /// <summary>
    /// Null is written too, as the table's marker index, so the field keeps its two bytes.
    /// </summary>
    public UiBlockWriter String(string? text) => UInt16(strings.Reference(text));

    public UiBlockWriter Bytes(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) _bytes.Add(b);
        return this;
    }

    /// <summary>Bytes with a 16-bit length in front, the form of child records and list entries.</summary>
    public UiBlockWriter ShortRecord(byte[] record)
    {
        if (record.Length > ushort.MaxValue) throw new InvalidDataException($"A record of {record.Length} bytes is longer than the 65535 that its 16-bit length allows.");
        return UInt16(record.Length).Bytes(record);
    }

    public byte[] ToArray() => [.. _bytes];

    /// <summary>A record: block count (8-bit), one 32-bit offset per block from the record's start (0 = absent), then the blocks.</summary>
    public static byte[] Record(params UiBlockWriter?[] blocks)
    {
        if (blocks.Length > byte.MaxValue) throw new ArgumentException("A record has at most 255 blocks.", nameof(blocks));
        // With blocks of 10 bytes, absent and 4 bytes, the header takes 1 + 4 * 3 = 13 bytes, the
        // offsets are 13, 0 and 23, and the record is 27 bytes long.
        var header = 1 + 4 * blocks.Length;
        var result = new List<byte>(header + blocks.Sum(b => b?.Length ?? 0)) { (byte)blocks.Length };
        var offset = header;
        Span<byte> b4 = stackalloc byte[4];
        foreach (var block in blocks)
        {
            // 0 can stand for absent because the header comes first, so no block starts there.
            BinaryPrimitives.WriteInt32LittleEndian(b4, block == null ? 0 : offset);
            foreach (var x in b4) result.Add(x);
            offset += block?.Length ?? 0;
        }
        foreach (var block in blocks)
            if (block != null) result.AddRange(block._bytes);
        return [.. result];
    }
}
