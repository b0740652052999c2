/*
 * Pins the byte layout JsonBinary writes and how its reader treats damaged input. Encode and
 * Decode go through memory streams, so most tests compare raw bytes or the tree's JSON text, while
 * the file tests save and load under a temporary World's data folder. As the tests show, a value
 * starts with a tag byte: 1 array, 2 object, 3 string, 4 and 5 numbers, 6 boolean, 7 another
 * number form. Data that ends early throws EndOfStreamException, and impossible data throws
 * InvalidDataException.
 */
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;

namespace Tamber.Formats.Tests.Json;

public sealed class JsonBinaryTests
{
    private static byte[] Encode(JsonNode? node)
    {
        using var stream = new MemoryStream();
        JsonBinary.Save(node, stream);
        return stream.ToArray();
    }

    private static JsonNode Decode(params byte[] bytes) => JsonBinary.Load(new MemoryStream(bytes));

    /// <summary>
    /// A number tag is used only where the text comes back unchanged. "012", "+5" and "1e5" would
    /// return as 12, 5 and 100000, so they stay strings under tag 3, as does "True" with its
    /// capital. "12345678901" is beyond a 32-bit integer and moves from tag 4 to 5.
    /// </summary>
    [Theory]
    [InlineData("12", 4)]
    [InlineData("-7", 4)]
    [InlineData("0", 4)]
    [InlineData("012", 3)]
    [InlineData("+5", 3)]
    [InlineData("1.5", 7)]
    [InlineData("0.1", 7)]
    [InlineData("3.14159265358979", 5)]
    [InlineData("12345678901", 5)]
    [InlineData("1e5", 3)]
    [InlineData("true", 6)]
    [InlineData("false", 6)]
    [InlineData("True", 3)]
    [InlineData("", 3)]
    [InlineData("1.0.12", 3)]
    [InlineData("中文", 3)]
    [InlineData("NaN", 7)]
    [InlineData("1E+20", 7)]
    [InlineData("-0", 7)]
    public void Scalar_TagIsChosenByItsTextAndTheTextSurvives(string text, byte tag)
    {
        var bytes = Encode(JsonValue.Create(text));

        Assert.Equal(tag, bytes[0]);
        Assert.Equal(text, JsonText.AsString(Decode(bytes)));
    }

    /// <summary>
    /// Real numbers and booleans in the tree come back as strings, with the text .NET gives them:
    /// 2.5e300 returns as "2.5E+300".
    /// </summary>
    [Fact]
    public void NumbersAndBooleansOfTheNodeModel_AreStoredByTheirText()
    {
        var tree = new JsonArray(12, 1.5, true, 2.5e300);

        Assert.Equal("""["12","1.5","true","2.5E+300"]""", JsonText.Write(Decode(Encode(tree))));
    }

    [Fact]
    public void TypicalImportantFile_HasTheDocumentedLayout()
    {
        var tree = new JsonObject { [".bean_bytes"] = new JsonArray("a", "b") };

        // Object tag 2, a four-byte count of 1, then the key as length 11 and its bytes, without a
        // tag of its own. Its value is array tag 1 with a four-byte count of 2, and each element
        // is string tag 3, length 1 and one byte.
        byte[] expected =
        [
            2, 1, 0, 0, 0, 11, .. ".bean_bytes"u8,
            1, 2, 0, 0, 0,
            3, 1, (byte)'a',
            3, 1, (byte)'b',
        ];
        Assert.Equal(expected, Encode(tree));
    }

    [Fact]
    public void ValuesAreLittleEndian()
    {
        // 305419896 is 0x12345678, so its lowest byte, 0x78, comes first.
        Assert.Equal([4, 0x78, 0x56, 0x34, 0x12], Encode(JsonValue.Create("305419896")));
        Assert.Equal([6, 1], Encode(JsonValue.Create("true")));
        // Tag 5 holds an eight-byte double; 2.0 has only its highest byte set, 0x40, which
        // little-endian order puts last.
        Assert.Equal("2", JsonText.AsString(Decode(5, 0, 0, 0, 0, 0, 0, 0, 0x40)));
        // The writer stores true as 1, but the reader also takes 7 for true.
        Assert.Equal("true", JsonText.AsString(Decode(6, 7)));
        Assert.Equal("false", JsonText.AsString(Decode(6, 0)));
    }

    [Fact]
    public void LongStrings_UseAMultiByteLength()
    {
        var text = new string('x', 300);
        var bytes = Encode(JsonValue.Create(text));

        // The length has seven bits to a byte, lowest first, with the top bit meaning that more
        // follow: 300 is 2 * 128 + 44, so 44 + 0x80 gives 0xAC, then 0x02.
        Assert.Equal([3, 0xAC, 0x02], bytes[..3]);
        Assert.Equal(text, JsonText.AsString(Decode(bytes)));
    }

    /// <summary>
    /// Besides empty containers and non-ASCII keys, the tree holds the lowest 32-bit integer and a
    /// number too big for 32 bits, so both integer edges pass through the tag choice.
    /// </summary>
    [Fact]
    public void NestedTrees_RoundTrip()
    {
        var tree = JsonText.Parse("""
            {"ui_main":{"ver":"12","size":"1048576","md5":"0cc175b9c0f1b6a831c399e269772661","flags":["true","","x"]},
             "empty":{},"list":[[],[["deep","1.25"]]],"中文键":"值","neg":"-2147483648","big":"4294967296"}
            """, out _);

        var back = Decode(Encode(tree));

        Assert.Equal(JsonText.Write(tree), JsonText.Write(back));
    }

    [Fact]
    public void Files_ShorterTreeOverALongerOneLoadsTheShorterTree()
    {
        using var world = new World();
        var path = Path.Combine(world.Folders.DataFolder, "config", "local.conf");
        var longer = new JsonObject();
        for (var i = 0; i < 50; i++) longer["bundle" + i] = i.ToString();

        JsonBinary.Save(longer, path);
        JsonBinary.Save(new JsonObject { ["a"] = "1" }, path);

        Assert.Equal("""{"a":"1"}""", JsonText.Write(JsonBinary.Load(path)));
        // A single file in the folder shows that saving leaves no temporary or backup copy beside
        // the target.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// The trailing 9s are no known tag, so a reader that went on past the root would throw.
    /// </summary>
    [Fact]
    public void Load_IgnoresBytesAfterTheRoot() => Assert.Equal("1", JsonText.AsString(Decode(3, 1, (byte)'1', 9, 9, 9)));

    [Fact]
    public void Load_UnknownTagFailsWithTheTag()
    {
        var e = Assert.Throws<InvalidDataException>(() => Decode(1, 1, 0, 0, 0, 9));
        Assert.Equal("Error deserializing JSON. Unknown tag: 9", e.Message);
    }

    /// <summary>
    /// Each case stops inside a different item: the tag, a count, a key, the second array element,
    /// a double or a length byte that announces another. The last two claim 2147483647 bytes or
    /// elements, the largest 32-bit integer; that is a legal count, so the failure is missing data,
    /// not invalid data.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 2, 1, 0 })]
    [InlineData(new byte[] { 2, 1, 0, 0, 0, 3, (byte)'a' })]
    [InlineData(new byte[] { 1, 3, 0, 0, 0, 4, 1, 0, 0, 0, 4 })]
    [InlineData(new byte[] { 5, 0, 0, 0 })]
    [InlineData(new byte[] { 3, 0x80 })]
    [InlineData(new byte[] { 3, 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })]
    [InlineData(new byte[] { 1, 0xFF, 0xFF, 0xFF, 0x7F })]
    public void Load_TruncatedDataFailsWithEndOfData(byte[] bytes) => Assert.Throws<EndOfStreamException>(() => Decode(bytes));

    /// <summary>
    /// The first two decode to -1 as 32-bit integers; the third is a length that runs to a sixth
    /// byte, where five are enough for 32 bits.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData(new byte[] { 3, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    [InlineData(new byte[] { 3, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })]
    public void Load_ImpossibleCountsAndLengthsFail(byte[] bytes) => Assert.Throws<InvalidDataException>(() => Decode(bytes));

    [Fact]
    public void Load_TooDeepNestingFailsInsteadOfOverflowingTheStack()
    {
        // Every five bytes are an array tag and a count of 1, so each array holds the next,
        // 100,000 deep. A stack overflow can't be caught and would end the test process, so the
        // reader must limit its depth itself.
        var bytes = new byte[5 * 100_000];
        for (var i = 0; i < bytes.Length; i += 5) bytes[i] = 1;
        for (var i = 1; i < bytes.Length; i += 5) bytes[i] = 1;

        Assert.Throws<InvalidDataException>(() => Decode(bytes));
    }

    [Fact]
    public void Load_FromAFileNamesTheFile()
    {
        using var world = new World();
        var path = Path.Combine(world.Folders.DataFolder, "server.conf");
        File.WriteAllBytes(path, [2, 1, 0, 0, 0, 1, (byte)'k', 8]);

        var e = Assert.Throws<InvalidDataException>(() => JsonBinary.Load(path));
        // The path comes after the reader's own message, which must stay at the front.
        Assert.StartsWith("Error deserializing JSON. Unknown tag: 8", e.Message);
        Assert.Contains(path, e.Message);

        File.WriteAllBytes(path, [2, 1, 0]);
        Assert.Contains(path, Assert.Throws<EndOfStreamException>(() => JsonBinary.Load(path)).Message);
    }

    /// <summary>
    /// The second "k" replaces the first instead of failing, unlike JsonText.Parse, which refuses a
    /// repeated key.
    /// </summary>
    [Fact]
    public void Load_DuplicateKeysKeepTheLast()
    {
        byte[] bytes = [2, 2, 0, 0, 0, 1, (byte)'k', 3, 1, (byte)'a', 1, (byte)'k', 3, 1, (byte)'b'];
        Assert.Equal("""{"k":"b"}""", JsonText.Write(Decode(bytes)));
    }

    /// <summary>A stream that hands out one byte per read and cannot seek, like a slow pipe.</summary>
    private sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;

        /// <summary>
        /// Both Read overloads are capped, since a reader may call either; a request for zero bytes
        /// stays zero.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 1));

        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(buffer.Length, 1)]);
    }

    [Fact]
    public void Load_WorksOnUnseekableStreams()
    {
        var tree = new JsonObject { ["text"] = new string('y', 200_000), ["n"] = "5" };
        Assert.Equal(JsonText.Write(tree), JsonText.Write(JsonBinary.Load(new TrickleStream(Encode(tree)))));
        // The length claims 2147483647 bytes and two follow. Without seeking there is no stream
        // length to check it against, so the reader must find the end by reading.
        Assert.Throws<EndOfStreamException>(() => JsonBinary.Load(new TrickleStream([3, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 1, 2])));
    }
}
