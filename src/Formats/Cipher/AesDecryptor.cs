using System.Security.Cryptography;

namespace Tamber.Formats.Cipher;

/// <summary>
/// The cached decryptor of one payload key: AES-ECB with PKCS#7 padding. Decode workers use one
/// instance at the same time and a cipher transform keeps native state, so every thread gets its own.
/// The transform runs without padding and stays keyed between payloads: a one-shot call sets the key
/// up again each time, which costs about a fifth of a 64 KiB payload. The padding is checked here.
/// </summary>
public sealed class AesDecryptor
{
    private const int BlockSize = 16;

    private readonly byte[] _key;
    private readonly ThreadLocal<PerThread> _perThread;

    public AesDecryptor(byte[] key)
    {
        if (key.Length is not (16 or 24 or 32))
            throw new CryptographicException($"The key block holds {key.Length} key bytes; AES needs 16, 24 or 32.");
        _key = key;
        _perThread = new ThreadLocal<PerThread>(() => new PerThread(_key));
    }

    /// <summary>Decrypts <paramref name="count"/> bytes of <paramref name="data"/> from <paramref name="offset"/> into a new array of exactly the plain length.</summary>
    public byte[] Decrypt(byte[] data, int offset, int count) =>
        Decrypt(data, offset, count, static n => GC.AllocateUninitializedArray<byte>(n), out _);

    /// <summary>
    /// Decrypts into an array from <paramref name="allocate"/>, which may answer a longer one (a
    /// pool's); <paramref name="length"/> is the plain length. ECB blocks are independent, so the last
    /// block is decrypted first to learn the padding, the array is asked for at the plain length, and
    /// the rest goes straight into it without an intermediate copy.
    /// </summary>
    public byte[] Decrypt(byte[] data, int offset, int count, Func<int, byte[]> allocate, out int length)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)offset, (uint)data.Length, nameof(offset));
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)count, (uint)(data.Length - offset), nameof(count));
        if (count == 0 || count % BlockSize != 0)
            throw new CryptographicException($"The payload body is {count} bytes long, not a positive multiple of {BlockSize}.");
        var state = _perThread.Value!;
        var head = count - BlockSize;
        var last = state.LastBlock;
        state.Transform.TransformBlock(data, offset + head, BlockSize, last, 0);
        var tail = BlockSize - PaddingLength(last);
        length = head + tail;
        var plain = allocate(length);
        if (head > 0) state.Transform.TransformBlock(data, offset, head, plain, 0);
        last.AsSpan(0, tail).CopyTo(plain.AsSpan(head));
        return plain;
    }

    /// <summary>PKCS#7: the last byte n (1 to 16) says how many bytes of value n end the block.</summary>
    private static int PaddingLength(byte[] last)
    {
        int pad = last[BlockSize - 1];
        if (pad is < 1 or > BlockSize || last.AsSpan(BlockSize - pad).ContainsAnyExcept((byte)pad))
            throw new CryptographicException("Padding is invalid and cannot be removed.");
        return pad;
    }

    private sealed class PerThread
    {
        public readonly ICryptoTransform Transform;
        public readonly byte[] LastBlock = new byte[BlockSize];

        public PerThread(byte[] key)
        {
            using var aes = Aes.Create();
            aes.Key = key;
            aes.Mode = CipherMode.ECB;
            aes.Padding = PaddingMode.None;
            Transform = aes.CreateDecryptor();
        }
    }
}
