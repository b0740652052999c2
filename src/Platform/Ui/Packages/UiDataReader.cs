using System.Buffers.Binary;
using System.Text;

namespace Tamber.Platform.Ui.Packages;

/// <summary>
/// Reads one window of a UI package description: little-endian numbers, strings by reference into the
/// package's string table, and block seeking in records that begin with a block-offset table.
/// Reads past the window throw <see cref="InvalidDataException"/> naming the package and the item.
/// </summary>
public sealed class UiDataReader
{
    /// <summary>The string reference that means "no string".</summary>
    public const ushort NoString = 0xFFFF;

    private readonly byte[] _bytes;
    private readonly int _start;
    private readonly IReadOnlyList<string> _strings;
    private readonly string _origin;
    private int _position;

    internal UiDataReader(byte[] bytes, int start, int length, IReadOnlyList<string> strings, string origin)
    {
        if (start < 0 || length < 0 || start > bytes.Length - length)
            throw new InvalidDataException($"{origin}: data of {length} bytes at {start} lies outside the description ({bytes.Length} bytes).");
        _bytes = bytes;
        _start = start;
        Length = length;
        _strings = strings;
        _origin = origin;
    }

    public int Length { get; }

    /// <summary>Position relative to the start of this window.</summary>
    public int Position
    {
        get => _position;
        set
        {
            if (value < 0 || value > Length) throw Malformed($"position {value} is outside the data ({Length} bytes)");
            _position = value;
        }
    }

    public int Remaining => Length - _position;

    /// <summary>
    /// Moves to block <paramref name="block"/> of the record that starts at <paramref name="recordStart"/>.
    /// False, with the position unchanged, when the record has no such block; an empty record at the end of the data has none.
    /// </summary>
    public bool Seek(int recordStart, int block)
    {
        if (recordStart == Length) return false;
        var saved = _position;
        Position = recordStart;
        var count = ReadByte();
        if (block < 0 || block >= count)
        {
            _position = saved;
            return false;
        }
        Position = recordStart + 1 + 4 * block;
        var offset = ReadInt32();
        if (offset == 0)
        {
            _position = saved;
            return false;
        }
        Position = recordStart + offset;
        return true;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() != 0;

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A 16-bit count of items of at least <paramref name="bytesEach"/> bytes; one the rest of the data cannot hold is malformed.</summary>
    public int ReadCount16(int bytesEach) => CheckCount(ReadUInt16(), bytesEach);

    /// <summary>A 32-bit count, checked like <see cref="ReadCount16"/>; a negative one is malformed.</summary>
    public int ReadCount32(int bytesEach) => CheckCount(ReadInt32(), bytesEach);

    /// <summary>A short record (a 16-bit length, then its bytes) as a reader of its own; this reader moves past it.</summary>
    public UiDataReader ReadShortRecord() => Slice(ReadUInt16(), _origin);

    /// <summary>A string reference (16 bits); null for <see cref="NoString"/>.</summary>
    public string? ReadString()
    {
        var index = ReadUInt16();
        if (index == NoString) return null;
        if (index >= _strings.Count) throw Malformed($"string reference {index} is outside the string table ({_strings.Count} strings)");
        return _strings[index];
    }

    /// <summary>An inline UTF-8 string with a 32-bit byte length; only the string table itself uses this form.</summary>
    internal string ReadInlineString()
    {
        var length = ReadInt32();
        if (length < 0 || length > Remaining) throw Malformed($"string of {length} bytes at {_position} is longer than the data");
        return Encoding.UTF8.GetString(Take(length));
    }

    /// <summary>A reader over the next <paramref name="length"/> bytes, which this reader skips.</summary>
    internal UiDataReader Slice(int length, string origin)
    {
        if (length < 0 || length > Remaining) throw Malformed($"block of {length} bytes at {_position} is longer than the data");
        var slice = new UiDataReader(_bytes, _start + _position, length, _strings, origin);
        _position += length;
        return slice;
    }

    /// <summary>A fresh reader over the same window, at its start.</summary>
    internal UiDataReader Reopen() => new(_bytes, _start, Length, _strings, _origin);

    private int CheckCount(int count, int bytesEach)
    {
        if (count < 0 || (long)count * bytesEach > Remaining) throw Malformed($"count {count} is more than the {Remaining} bytes after it can hold");
        return count;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining) throw Malformed($"read of {count} bytes at {_position} is past the end ({Length} bytes)");
        var span = new ReadOnlySpan<byte>(_bytes, _start + _position, count);
        _position += count;
        return span;
    }

    /// <summary>The error for data that breaks the format, naming the package and the item.</summary>
    public InvalidDataException Malformed(string what) => new($"{_origin}: {what}.");
}
