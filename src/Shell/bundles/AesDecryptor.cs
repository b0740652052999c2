using System.Security.Cryptography;

namespace Tamber;

/// <summary>
/// The cached decryptor of one payload key: AES-ECB with PKCS#7 padding. Decode workers use one
/// instance at the same time, and an AES object keeps its native cipher context between one-shot
/// calls, so every thread gets its own keyed AES object.
/// </summary>
internal sealed class AesDecryptor
{
    private const int BlockSize = 16;

    private readonly byte[] _key;
    private readonly ThreadLocal<Aes> _perThread;

    public AesDecryptor(byte[] key)
    {
        if (key.Length is not (16 or 24 or 32))
            throw new CryptographicException($"The key block holds {key.Length} key bytes; AES needs 16, 24 or 32.");
        _key = key;
        _perThread = new ThreadLocal<Aes>(CreateAes);
    }

    /// <summary>
    /// Decrypts <paramref name="body"/> into a new array of exactly the plain length. ECB blocks are
    /// independent, so the last block is decrypted first to learn the padding, and the rest goes
    /// straight into the result without an intermediate copy.
    /// </summary>
    public byte[] Decrypt(ReadOnlySpan<byte> body) => Decrypt(body, static n => GC.AllocateUninitializedArray<byte>(n), out _);

    /// <summary>
    /// Decrypts <paramref name="body"/> into an array from <paramref name="allocate"/>, which may
    /// answer a longer one (a pool's); <paramref name="length"/> is the plain length. Learning the
    /// padding first lets the array be asked for at the plain length, not the padded one.
    /// </summary>
    public byte[] Decrypt(ReadOnlySpan<byte> body, Func<int, byte[]> allocate, out int length)
    {
        if (body.Length == 0 || body.Length % BlockSize != 0)
            throw new CryptographicException($"The payload body is {body.Length} bytes long, not a positive multiple of {BlockSize}.");
        var aes = _perThread.Value!;
        var head = body.Length - BlockSize;
        Span<byte> last = stackalloc byte[BlockSize];
        var tail = aes.DecryptEcb(body[head..], last, PaddingMode.PKCS7);
        length = head + tail;
        var plain = allocate(length);
        if (head > 0) aes.DecryptEcb(body[..head], plain, PaddingMode.None);
        last[..tail].CopyTo(plain.AsSpan(head));
        return plain;
    }

    private Aes CreateAes()
    {
        var aes = Aes.Create();
        aes.Key = _key;
        return aes;
    }
}
