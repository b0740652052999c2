/*
 * Feeds 30,000 generated byte arrays to JsonBinary.Load and accepts two outcomes: a tree, or one
 * of two exception types. A decoded tree is encoded and loaded once more, and both trees must
 * write the same text. Inputs alternates near-random bytes with damaged copies of s_seed.
 */
using System.Text.Json.Nodes;
using Tamber.Formats.Json;

namespace Tamber.Formats.Tests.Json;

public sealed class JsonBinaryFuzzTests
{
    private static readonly byte[] s_seed = Encode(JsonText.Parse("""
        {"a":["1","1.5","x","true",{"b":"3.14159265358979"}],"c":{},"d":"12345678901"}
        """, out _));

    private static byte[] Encode(JsonNode? node)
    {
        using var stream = new MemoryStream();
        JsonBinary.Save(node, stream);
        return stream.ToArray();
    }

    /// <summary>Random bytes biased toward the tags and small counts, plus mutations of a valid tree.</summary>
    private static IEnumerable<byte[]> Inputs(int seed, int count)
    {
        var random = new Random(seed);
        for (var n = 0; n < count; n++)
        {
            if (n % 2 == 0)
            {
                var bytes = new byte[random.Next(0, 48)];
                // Two bytes in three fall in 0 to 8, where the known tags lie, so that more inputs
                // get past the first tag.
                for (var i = 0; i < bytes.Length; i++)
                    bytes[i] = random.Next(3) == 0 ? (byte)random.Next(256) : (byte)random.Next(0, 9);
                yield return bytes;
            }
            else
            {
                // A range on an array makes a copy, so the bit flips below leave the shared seed
                // intact.
                var bytes = s_seed[..random.Next(0, s_seed.Length + 1)];
                for (var flips = random.Next(1, 4); flips > 0 && bytes.Length > 0; flips--)
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                yield return bytes;
            }
        }
    }

    /// <summary>The time-out only catches a hang; decoding is bounded by the input's length.</summary>
    [Fact(Timeout = 120_000)]
    public Task RandomBytes_DecodeOrFailWithTheDocumentedErrors() => Task.Run(() =>
    {
        var decoded = 0;
        foreach (var bytes in Inputs(20261222, 30_000))
        {
            JsonNode tree;
            try
            {
                tree = JsonBinary.Load(new MemoryStream(bytes));
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
            {
                // An exception of another type escapes the filter and fails the test.
                continue;
            }
            decoded++;
            Assert.Equal(JsonText.Write(tree), JsonText.Write(JsonBinary.Load(new MemoryStream(Encode(tree)))));
        }
        // The lower bound keeps the test from passing when nearly every input is rejected and the
        // comparison above hardly runs.
        Assert.InRange(decoded, 100, 30_000);
    });
}
