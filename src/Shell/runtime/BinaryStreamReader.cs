using System.Text;
using Tamber.Platform.Core;

namespace Tamber.Shell.Runtime;

/// <summary>
/// One shared reader of little-endian binary data: load a buffer, then pull integers, floats,
/// booleans, raw bytes and length-prefixed UTF-8 strings from it in order.
/// </summary>
public sealed class BinaryStreamReader
{
    private readonly MemoryStream m_stream = new();
    private readonly BinaryReader m_reader;

    public BinaryStreamReader() => m_reader = new BinaryReader(m_stream, Encoding.UTF8, leaveOpen: true);

    /// <summary>The shared reader of this World; it is not re-created after <see cref="Close"/>.</summary>
    public static BinaryStreamReader Singleton => World.Current.Singleton<BinaryStreamReader>();

    /// <summary>Replaces the content with <paramref name="len"/> bytes of <paramref name="bytes"/> from <paramref name="offset"/>, read from the start.</summary>
    public void SetBytes(byte[] bytes, int offset, int len)
    {
        ObjectDisposedException.ThrowIf(!m_stream.CanRead, this);
        m_stream.SetLength(0);
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        if (offset > bytes.Length - len) throw new ArgumentOutOfRangeException(nameof(len), $"Offset {offset} and length {len} lie outside the buffer of {bytes.Length} bytes.");
        m_stream.Write(bytes, offset, len);
        m_stream.Position = 0;
    }

    public byte ReadByte() => m_reader.ReadByte();

    public bool ReadBool() => m_reader.ReadByte() != 0;

    public short ReadInt16() => m_reader.ReadInt16();

    public int ReadInt32() => m_reader.ReadInt32();

    public long ReadInt64() => m_reader.ReadInt64();

    public float ReadFloat() => m_reader.ReadSingle();

    public double ReadFloat64() => m_reader.ReadDouble();

    /// <summary>The next <paramref name="len"/> bytes, or fewer when the data ends first.</summary>
    public byte[] ReadBytes(int len) => m_reader.ReadBytes(len);

    /// <summary>A signed 16-bit byte length, then that many UTF-8 bytes; a length of 0 or less is the empty string.</summary>
    public string ReadString()
    {
        var length = m_reader.ReadInt16();
        if (length <= 0) return "";
        return Encoding.UTF8.GetString(m_reader.ReadBytes(length));
    }

    public void Close()
    {
        m_reader.Dispose();
        m_stream.Dispose();
    }
}
