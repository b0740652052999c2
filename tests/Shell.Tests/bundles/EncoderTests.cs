/*
 * Checks the bundle cipher, whose payload is a 128-byte RSA-wrapped key block followed by an AES
 * body padded to 16-byte blocks. The tests open a CipherWorld before calling Encoder, because the
 * decoder's key, its cache of decryptors and its pool of buffers are static, and the exact counts
 * asserted here need a clean start. Keys builds the payloads, and Decrypt hands them to the
 * Encoder.
 */
using System.Security.Cryptography;
using System.Text;
using Tamber.Shell.Bundles;
using Tamber.TestSupport;
using Encoder = Tamber.Shell.Bundles.Encoder;

namespace Tamber.Shell.Tests.Bundles;

public sealed class EncoderTests
{
    /// <summary>
    /// The base64 text of the first 128 bytes is passed as the key, and the offset and length then
    /// select only the body. A payload shorter than 128 bytes throws in ToBase64String before the
    /// Encoder is reached.
    /// </summary>
    private static byte[] Decrypt(byte[] payload) =>
        Encoder.AES_Decrypt(payload, Convert.ToBase64String(payload, 0, 128), 128, payload.Length - 128);

    [Fact]
    public void PayloadsWithTheSameKeyAndKeyPairShareTheirKeyBlockAndOneCacheEntry()
    {
        using var cipher = new CipherWorld();
        var first = Keys.Payload(Encoding.UTF8.GetBytes("first bundle"));
        var second = Keys.Payload(Keys.Random(5000, 1));

        Assert.Equal(first.AsSpan(0, 128).ToArray(), second.AsSpan(0, 128).ToArray());
        // Wrapping the same text key with the same private key gives the same bytes, which is what
        // lets the block's base64 text identify a cached decryptor.
        Assert.Equal(Convert.ToBase64String(first, 0, 128), Encoder.RSA_EncodeToBase64Key(Keys.TextKey, Keys.Main.PrivateKey));
        Assert.Equal("first bundle", Encoding.UTF8.GetString(Decrypt(first)));
        Assert.Equal(Keys.Random(5000, 1), Decrypt(second));
        Assert.Equal(1, Encoder.CachedDecoderCount);
    }

    [Theory]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef01234567")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    public void EveryKeyLengthRoundTripsIncludingAnEmptyPayload(string textKey)
    {
        using var cipher = new CipherWorld();
        var empty = Keys.Payload([], textKey);

        // Empty data still gets one whole block of padding, so the payload is 128 + 16 = 144
        // bytes.
        Assert.Equal(128 + 16, empty.Length);
        Assert.Empty(Decrypt(empty));
        // The lengths sit around the block boundary: 15 bytes pad to 16, while 16 and 17 both pad
        // to 32.
        foreach (var length in new[] { 1, 15, 16, 17, 4096 })
            Assert.Equal(Keys.Random(length, length), Decrypt(Keys.Payload(Keys.Random(length, length), textKey)));
    }

    [Fact]
    public void RsaWrapsInChunksOf117AndUnwrapsBlocksOf128()
    {
        using var cipher = new CipherWorld();
        // One byte more than a chunk: 118 splits into 117 + 1, and both pieces wrap to 128 bytes,
        // giving 256.
        var data = Keys.Random(118, 7);

        var wrapped = Encoder.RSA_Encrypt(data, Keys.Main.PrivateKey);

        Assert.Equal(256, wrapped.Length);
        Assert.Equal(data, Encoder.RSA_Decrypt(wrapped));
    }

    [Fact]
    public void ASecondInitDecoderKeepsTheFirstKey()
    {
        using var cipher = new CipherWorld();
        // The world has already loaded the main key. The payload below still decrypts with it, so
        // the second InitDecoder did not take up this replacement.
        cipher.SetPublicKey(Keys.Other.PublicKey);

        Encoder.InitDecoder();

        Assert.Equal("kept", Encoding.UTF8.GetString(Decrypt(Keys.Payload("kept"u8.ToArray()))));
    }

    [Fact]
    public void APublicKeySavedWithAByteOrderMarkIsRead()
    {
        using var cipher = new CipherWorld(init: false);
        cipher.SetPublicKey("\uFEFF" + Keys.Main.PublicKey);

        Encoder.InitDecoder();

        Assert.Equal("marked", Encoding.UTF8.GetString(Decrypt(Keys.Payload("marked"u8.ToArray()))));
        Assert.Empty(cipher.Lines);
    }

    [Fact]
    public void AMissingPublicKeyIsLoggedOnceAndEveryDecodeThenFails()
    {
        using var cipher = new CipherWorld(init: false);

        // A failed initialisation still sets Inited, so the second call does not look for the key
        // again or log a second line.
        Encoder.InitDecoder();
        Encoder.InitDecoder();

        Assert.True(Encoder.Inited);
        Assert.Single(cipher.Lines, l => l.Contains("pub_rsa"));
        Assert.Throws<InvalidOperationException>(() => Decrypt(Keys.Payload([1, 2, 3])));
        Assert.Equal(0, Encoder.CachedDecoderCount);
    }

    [Fact]
    public void AKeyBlockFromAnotherKeyPairFailsAndCachesNothing()
    {
        using var cipher = new CipherWorld();

        Assert.ThrowsAny<Exception>(() => Decrypt(Keys.Payload([1, 2, 3], pair: Keys.Other)));
        Assert.Equal(0, Encoder.CachedDecoderCount);
    }

    [Fact]
    public void ARecycledBufferKeepsItsOldBytesButOnlyWhatWasWrittenIsRead()
    {
        using var cipher = new CipherWorld();
        Decrypt(Keys.Payload([]));
        // The buffer is filled with 100,000 bytes and returned, so the next borrower receives the
        // same stream with its old content and Length intact.
        var mem = Encoder.GetMemStream();
        mem.Position = 0;
        mem.Write(Keys.Random(100_000, 3));
        Encoder.RecycleMemStream(mem);

        var again = Encoder.GetMemStream();
        Assert.Same(mem, again);
        Assert.Equal(100_000, again.Length);
        Encoder.RecycleMemStream(again);

        var request = AESDecodeThread.AddRequest(Keys.Payload("short"u8.ToArray()), "short");
        AESDecodeThread.Decode(request);

        // Only five bytes were decoded into the pool's long buffer, so the result must be bounded
        // by the bytes written and not by the stream's Length.
        Assert.Equal("short", Encoding.UTF8.GetString(request.decodedData!.Span));
        Assert.Equal(1, Encoder.PooledBufferCount);
    }

    [Fact]
    public void ThreeThreadsShareOneCachedDecryptorSafely()
    {
        using var cipher = new CipherWorld();
        var plains = Enumerable.Range(0, 3).Select(i => Keys.Random(256 * 1024 + i * 16, i)).ToArray();
        var payloads = plains.Select(p => Keys.Payload(p)).ToArray();
        // Decrypting once up front puts the decryptor in the cache, so the threads contend for a
        // shared entry instead of racing to create it.
        Decrypt(payloads[0]);

        var results = new bool[3];
        // The barrier releases the threads together. A thread that times out here returns with its
        // result still false, which fails the final assertion.
        using var start = new Barrier(3);
        var threads = Enumerable.Range(0, 3).Select(i => new Thread(() =>
        {
            if (!start.SignalAndWait(Wait.Limit)) return;
            var ok = true;
            for (var round = 0; round < 40; round++) ok &= Decrypt(payloads[i]).AsSpan().SequenceEqual(plains[i]);
            results[i] = ok;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(Wait.Limit));

        Assert.All(results, Assert.True);
        Assert.Equal(1, Encoder.CachedDecoderCount);
    }

    /// <summary>Last plain blocks and how many of their bytes are payload; -1 where the padding is malformed.</summary>
    public static TheoryData<byte[], int> LastBlocks() => new()
    {
        { [.. new byte[15], 1], 15 },
        { [.. new byte[14], 2, 2], 14 },
        { [.. Enumerable.Repeat((byte)16, 16)], 0 },
        { new byte[16], -1 },
        { [.. new byte[15], 17], -1 },
        { [.. new byte[13], 3, 2, 3], -1 },
    };

    [Theory]
    [MemberData(nameof(LastBlocks))]
    public void PaddingIsRemovedOnlyWhenItIsWellFormed(byte[] lastBlock, int plainBytesInLastBlock)
    {
        using var cipher = new CipherWorld();
        var head = Keys.Random(32, 2);
        // WithBody keeps the valid key block and swaps the body. EncryptUnpadded adds no padding,
        // so the end of lastBlock is read as the padding: a tail of 2, 2 leaves 32 + 14 = 46
        // bytes.
        var payload = Keys.WithBody(Keys.Payload([]), Keys.EncryptUnpadded([.. head, .. lastBlock], Keys.TextKey));

        if (plainBytesInLastBlock < 0)
            Assert.Throws<CryptographicException>(() => Decrypt(payload));
        else
            Assert.Equal([.. head, .. lastBlock[..plainBytesInLastBlock]], Decrypt(payload));
    }

    [Fact]
    public void BadBodiesRaiseAFailure()
    {
        using var cipher = new CipherWorld();
        var good = Keys.Payload(Keys.Random(40, 9));
        // The decrypted body ends in 0, which is not a valid padding length.
        var wrongPadding = Keys.WithBody(good, Keys.EncryptUnpadded(new byte[32], Keys.TextKey));

        // The 40 bytes pad to 48, and dropping one leaves 47, which is not a whole number of
        // blocks.
        Assert.Throws<CryptographicException>(() => Decrypt(good[..^1]));
        Assert.Throws<CryptographicException>(() => Decrypt(wrongPadding));
        // A key block with no body also fails, since even empty data needs its padding block.
        Assert.Throws<CryptographicException>(() => Decrypt(good[..128]));
    }
}
