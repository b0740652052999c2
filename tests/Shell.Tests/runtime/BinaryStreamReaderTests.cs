/*
 * Pins down how BinaryStreamReader decodes bytes and how it behaves at the end of its data, on bad
 * arguments and after Close. The reader is a singleton that belongs to the current World, so a
 * test creates a World before it touches the reader. Load then fills the reader with a whole
 * array, while the slice tests call SetBytes themselves. Reads move one shared position forward,
 * which makes the order of the assertions part of each test.
 */
using Tamber.Platform.Core;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Tests.Runtime;

public sealed class BinaryStreamReaderTests
{
    private static BinaryStreamReader Load(params byte[] bytes)
    {
        // Hands back the shared reader rather than a new one, so a second Load in a test replaces
        // the data of the first.
        var reader = BinaryStreamReader.Singleton;
        reader.SetBytes(bytes, 0, bytes.Length);
        return reader;
    }

    [Fact]
    public void ReadsLittleEndianValuesInOrder()
    {
        using var world = new World();
        // The low byte comes first: 0x34, 0x12 reads as 0x1234. The last two rows are IEEE 754
        // values, 0x3FC00000 for 1.5f and 0xC004000000000000 for -2.5.
        var reader = Load(
            0xFE, 0x00, 0x02,
            0x34, 0x12,
            0x01, 0x00, 0x00, 0x00,
            0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F,
            0x00, 0x00, 0xC0, 0x3F,
            0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x04, 0xC0);

        Assert.Equal(0xFE, reader.ReadByte());
        Assert.False(reader.ReadBool());
        Assert.True(reader.ReadBool());
        Assert.Equal(0x1234, reader.ReadInt16());
        Assert.Equal(1, reader.ReadInt32());
        Assert.Equal(long.MaxValue, reader.ReadInt64());
        Assert.Equal(1.5f, reader.ReadFloat());
        Assert.Equal(-2.5, reader.ReadFloat64());
        Assert.Throws<EndOfStreamException>(() => reader.ReadByte());
    }

    /// <summary>
    /// A string is a two-byte little-endian length, counted in bytes and not characters, followed
    /// by UTF-8. The prefix 0xFFFF gives an empty string and uses up only the prefix. A length of 5
    /// with two bytes left gives those two, "AB", instead of failing. The invalid byte 0xC3 becomes
    /// U+FFFD and the 0x28 after it still decodes as "(".
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x03, 0x00, 0x41, 0x42, 0x43 }, "ABC", 5)]
    [InlineData(new byte[] { 0x00, 0x00, 0x41 }, "", 2)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0x41 }, "", 2)]
    [InlineData(new byte[] { 0x06, 0x00, 0xE4, 0xB8, 0xAD, 0xE6, 0x96, 0x87 }, "中文", 8)]
    [InlineData(new byte[] { 0x05, 0x00, 0x41, 0x42 }, "AB", 4)]
    [InlineData(new byte[] { 0x02, 0x00, 0xC3, 0x28 }, "\uFFFD(", 4)]
    public void ReadString_LengthPrefixedUtf8(byte[] bytes, string expected, int consumed)
    {
        using var world = new World();
        var reader = Load(bytes);

        Assert.Equal(expected, reader.ReadString());
        // Asking for 100 bytes returns whatever remains, so the length shows where ReadString
        // stopped: the second case has 3 bytes, uses 2 and leaves 1.
        Assert.Equal(bytes.Length - consumed, reader.ReadBytes(100).Length);
    }

    [Fact]
    public void SetBytes_MakesExactlyTheSliceReadable()
    {
        using var world = new World();
        var reader = BinaryStreamReader.Singleton;
        // Offset 2 and length 4 expose the values 2 to 5. The fifth read must fail although the
        // array itself goes on to 9.
        reader.SetBytes([0, 1, 2, 3, 4, 5, 6, 7, 8, 9], 2, 4);

        Assert.Equal([2, 3, 4, 5], new[] { reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte() });
        Assert.Throws<EndOfStreamException>(() => reader.ReadByte());

        // New data also rewinds the position, so a reader that has run to its end can be used
        // again.
        reader.SetBytes([9, 8], 0, 2);
        Assert.Equal(9, reader.ReadByte());
    }

    [Fact]
    public void FixedReadsPastTheEnd_FailAndLeaveThePositionAtTheEnd()
    {
        using var world = new World();
        var reader = Load(1, 2, 3);

        Assert.Throws<EndOfStreamException>(() => reader.ReadInt32());
        // The failed ReadInt32 had three bytes to hand and used them up, so nothing is left.
        // ReadBytes answers that with an empty array, not an exception.
        Assert.Empty(reader.ReadBytes(4));

        // One byte cannot hold the two-byte length, so this throws, unlike a string whose body is
        // cut short.
        Load(1);
        Assert.Throws<EndOfStreamException>(reader.ReadString);
    }

    [Fact]
    public void ReadBytes_GivesWhatIsLeftAndRefusesANegativeLength()
    {
        using var world = new World();
        var reader = Load(1, 2, 3);

        Assert.Equal([1, 2], reader.ReadBytes(2));
        // A request for 5 with one byte left is shortened to that byte.
        Assert.Equal([3], reader.ReadBytes(5));
        Assert.Empty(reader.ReadBytes(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadBytes(-1));
    }

    /// <summary>
    /// The buffer has 10 bytes, so offset 9 with length 2 ends one past it. With int.MaxValue the
    /// sum of offset and length overflows an int, which a plain check of the sum would let through.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 11)]
    [InlineData(9, 2)]
    [InlineData(2, -1)]
    [InlineData(int.MaxValue, 2)]
    public void SetBytes_OutsideTheBuffer_FailsAndLeavesTheStreamEmpty(int offset, int len)
    {
        using var world = new World();
        // Loads valid data first, so that the empty read below proves the rejected call dropped
        // the old bytes too.
        var reader = Load(7, 7, 7);

        Assert.ThrowsAny<ArgumentException>(() => reader.SetBytes(new byte[10], offset, len));
        Assert.Empty(reader.ReadBytes(10));
        Assert.Throws<ArgumentNullException>(() => reader.SetBytes(null!, 0, 0));
    }

    [Fact]
    public void AfterClose_EverythingFailsAndTheReaderIsNotRecreated()
    {
        using var world = new World();
        var reader = Load(1, 2);
        // Close leaves the reader in place as the world's singleton. The same closed object comes
        // back, and even SetBytes cannot revive it.
        reader.Close();

        Assert.Same(reader, BinaryStreamReader.Singleton);
        Assert.Throws<ObjectDisposedException>(() => reader.ReadByte());
        Assert.Throws<ObjectDisposedException>(reader.ReadString);
        Assert.Throws<ObjectDisposedException>(() => reader.SetBytes([1], 0, 1));
    }

    [Fact]
    public void EachWorldHasItsOwnReader()
    {
        using var first = new World();
        var reader = BinaryStreamReader.Singleton;
        // The inner world is current only until it is disposed; after that the singleton is the
        // outer world's reader again, the same object as before.
        using (new World()) Assert.NotSame(reader, BinaryStreamReader.Singleton);
        Assert.Same(reader, BinaryStreamReader.Singleton);
    }

    /// <summary>The time-out only catches a hang; every read is bounded by the data.</summary>
    [Fact(Timeout = 120_000)]
    public Task RandomBytesAndReads_ReturnOrFailWithEndOfData() => Task.Run(() =>
    {
        using var world = new World();
        // The fixed seed repeats the same bytes and operations on each run, so a failure can be
        // reproduced.
        var random = new Random(424242);
        var reader = BinaryStreamReader.Singleton;
        for (var round = 0; round < 5_000; round++)
        {
            var bytes = new byte[random.Next(0, 40)];
            random.NextBytes(bytes);
            reader.SetBytes(bytes, 0, bytes.Length);
            var consumed = 0;
            try
            {
                for (var op = 0; op < 20; op++)
                {
                    switch (random.Next(9))
                    {
                        case 0: reader.ReadByte(); consumed += 1; break;
                        case 1: reader.ReadBool(); consumed += 1; break;
                        case 2: reader.ReadInt16(); consumed += 2; break;
                        case 3: reader.ReadInt32(); consumed += 4; break;
                        case 4: reader.ReadInt64(); consumed += 8; break;
                        case 5: reader.ReadFloat(); consumed += 4; break;
                        case 6: reader.ReadFloat64(); consumed += 8; break;
                        case 7: consumed += reader.ReadBytes(random.Next(0, 10)).Length; break;
                        // How many bytes a string took is not known here, so the count drops to
                        // -1. Later reads add to it from there, which keeps it below the true
                        // total, and the check cannot fail by mistake.
                        default: reader.ReadString(); consumed = -1; break;
                    }
                    if (consumed >= 0) Assert.True(consumed <= bytes.Length);
                }
            }
            catch (EndOfStreamException)
            {
                // Whichever read ran out of data, the position must now be at the end.
                Assert.Empty(reader.ReadBytes(1));
            }
        }
    });
}
