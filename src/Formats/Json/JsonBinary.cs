using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Platform.Storage;

namespace Tamber.Formats.Json;

/// <summary>
/// The compact binary form of a JSON node tree used by the installed-table and bundle-version state
/// files. Every scalar is text in the node model; its tag only decides how that text is stored, and a
/// stored value always reads back as the very text that was saved.
/// </summary>
public static class JsonBinary
{
    /// <summary>Deepest nesting written or read; it keeps a hostile file from exhausting the stack.</summary>
    public const int MaxDepth = 1000;

    private const string ErrorPrefix = "Error deserializing JSON. ";
    private const int StringChunk = 81920;

    private enum Tag : byte
    {
        Array = 1,
        Object = 2,
        Text = 3,
        Integer = 4,
        Double = 5,
        Boolean = 6,
        Float = 7,
    }

    /// <summary>Replaces the file with the encoded tree, atomically.</summary>
    public static void Save(JsonNode? root, string path)
    {
        using var buffer = new MemoryStream();
        Save(root, buffer);
        AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    public static void Save(JsonNode? root, Stream stream)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        WriteNode(writer, root, 0);
    }

    /// <summary>
    /// Reads the root node from the file's first byte; bytes after it are ignored. Throws
    /// <see cref="EndOfStreamException"/> when the file ends inside a node and
    /// <see cref="InvalidDataException"/> for an unknown tag or an impossible count or length.
    /// </summary>
    public static JsonNode Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        try
        {
            return Load(stream);
        }
        catch (EndOfStreamException e)
        {
            throw new EndOfStreamException($"{e.Message} ({path})", e);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{e.Message} ({path})", e);
        }
    }

    /// <summary>Reads one node from the stream's position; errors as for <see cref="Load(string)"/>.</summary>
    public static JsonNode Load(Stream stream) => ReadNode(stream, 0);

    private static void WriteNode(BinaryWriter writer, JsonNode? node, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException($"The tree is nested deeper than {MaxDepth} levels and cannot be stored.");
        switch (node)
        {
            case JsonArray array:
                writer.Write((byte)Tag.Array);
                writer.Write(array.Count);
                foreach (var child in array) WriteNode(writer, child, depth + 1);
                break;
            case JsonObject obj:
                writer.Write((byte)Tag.Object);
                writer.Write(obj.Count);
                foreach (var (key, child) in obj)
                {
                    writer.Write(key);
                    WriteNode(writer, child, depth + 1);
                }
                break;
            default:
                WriteScalar(writer, JsonText.AsString(node) ?? "");
                break;
        }
    }

    /// <summary>The first reading whose text is exactly <paramref name="text"/> decides the tag.</summary>
    private static void WriteScalar(BinaryWriter writer, string text)
    {
        var asInt = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : 0;
        if (IntText(asInt) == text)
        {
            writer.Write((byte)Tag.Integer);
            writer.Write(asInt);
            return;
        }
        var asFloat = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
        if (FloatText(asFloat) == text)
        {
            writer.Write((byte)Tag.Float);
            writer.Write(asFloat);
            return;
        }
        var asDouble = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0d;
        if (DoubleText(asDouble) == text)
        {
            writer.Write((byte)Tag.Double);
            writer.Write(asDouble);
            return;
        }
        var asBool = JsonText.ReadBool(text);
        if (BoolText(asBool) == text)
        {
            writer.Write((byte)Tag.Boolean);
            writer.Write(asBool);
            return;
        }
        writer.Write((byte)Tag.Text);
        writer.Write(text);
    }

    private static JsonNode ReadNode(Stream stream, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException($"{ErrorPrefix}Nesting deeper than {MaxDepth} levels.");
        Span<byte> scratch = stackalloc byte[8];
        var tag = ReadByte(stream);
        switch ((Tag)tag)
        {
            case Tag.Array:
            {
                var count = ReadCount(stream, scratch);
                var array = new JsonArray();
                for (var n = 0; n < count; n++) array.Add(ReadNode(stream, depth + 1));
                return array;
            }
            case Tag.Object:
            {
                var count = ReadCount(stream, scratch);
                var obj = new JsonObject();
                for (var n = 0; n < count; n++)
                {
                    var key = ReadString(stream);
                    obj[key] = ReadNode(stream, depth + 1);
                }
                return obj;
            }
            case Tag.Text:
                return Text(ReadString(stream));
            case Tag.Integer:
                ReadExactly(stream, scratch[..4]);
                return Text(IntText(BinaryPrimitives.ReadInt32LittleEndian(scratch)));
            case Tag.Double:
                ReadExactly(stream, scratch[..8]);
                return Text(DoubleText(BinaryPrimitives.ReadDoubleLittleEndian(scratch)));
            case Tag.Boolean:
                return Text(BoolText(ReadByte(stream) != 0));
            case Tag.Float:
                ReadExactly(stream, scratch[..4]);
                return Text(FloatText(BinaryPrimitives.ReadSingleLittleEndian(scratch)));
            default:
                throw new InvalidDataException($"{ErrorPrefix}Unknown tag: {tag}");
        }
    }

    private static int ReadCount(Stream stream, Span<byte> scratch)
    {
        ReadExactly(stream, scratch[..4]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(scratch);
        if (count < 0) throw new InvalidDataException($"{ErrorPrefix}Negative count: {count}");
        return count;
    }

    private static string ReadString(Stream stream)
    {
        var length = ReadLength(stream);
        if (length == 0) return "";
        if (stream.CanSeek && length > stream.Length - stream.Position)
            throw new EndOfStreamException($"{ErrorPrefix}A string of {length} bytes runs past the end of the data.");
        // Unseekable data is read in chunks so that a bogus length cannot allocate gigabytes up front.
        var bytes = new byte[Math.Min(length, StringChunk)];
        var filled = 0;
        while (filled < length)
        {
            if (filled == bytes.Length) Array.Resize(ref bytes, (int)Math.Min(length, (long)bytes.Length * 2));
            var n = stream.Read(bytes, filled, bytes.Length - filled);
            if (n == 0) throw new EndOfStreamException($"{ErrorPrefix}A string of {length} bytes runs past the end of the data.");
            filled += n;
        }
        return Encoding.UTF8.GetString(bytes, 0, length);
    }

    /// <summary>Seven bits per byte, least significant group first, high bit set on all but the last.</summary>
    private static int ReadLength(Stream stream)
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte(stream);
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > int.MaxValue || (shift == 28 && b > 0x0F)) break;
                return (int)value;
            }
        }
        throw new InvalidDataException($"{ErrorPrefix}Bad string length.");
    }

    private static void ReadExactly(Stream stream, Span<byte> into)
    {
        if (stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) < into.Length) throw EndOfData();
    }

    private static byte ReadByte(Stream stream)
    {
        var b = stream.ReadByte();
        if (b < 0) throw EndOfData();
        return (byte)b;
    }

    private static EndOfStreamException EndOfData() => new($"{ErrorPrefix}The data ends inside a node.");

    private static JsonValue Text(string text) => JsonValue.Create(text)!;

    private static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string FloatText(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string DoubleText(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string BoolText(bool value) => value ? "true" : "false";
}
