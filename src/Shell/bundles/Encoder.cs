using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Encodings;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Pkcs;
using Org.BouncyCastle.Security;
using Org.BouncyCastle.X509;
using Tamber.Platform.Core;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// Knows the encrypted payload layout (a 128-byte RSA-wrapped AES key, then the AES-ECB body) and
/// holds the keys: the built-in public key unwraps each payload's AES key, and unwrapped keys stay
/// cached as decryptors. Also the producing side (key pairs, wrapping, encryption) for the tools.
/// </summary>
public static class Encoder
{
    public const int KeyBlockSize = 128;
    public const string PublicKeyResource = "pub_rsa";

    private const int RsaChunk = KeyBlockSize - 11;

    /// <summary>Process-wide state of the cipher, kept per World.</summary>
    private sealed class ProcessState
    {
        public volatile bool Inited;
        public IAsymmetricBlockCipher? _RSA;
        public readonly object _rijLock = new();
        public readonly Dictionary<string, AesDecryptor> _cryptoDic = new(StringComparer.Ordinal);
        public readonly object _memLock = new();
        public readonly Stack<MemoryStream> _memPool = new();
        public int _payloadBuffersOut;
        public readonly Func<int, byte[]> RentPayload = ArrayPool<byte>.Shared.Rent;
        public readonly Action<byte[]> GiveBackPayload;

        public ProcessState() => GiveBackPayload = buffer =>
        {
            Interlocked.Decrement(ref _payloadBuffersOut);
            ArrayPool<byte>.Shared.Return(buffer);
        };
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static bool Inited => State.Inited;

    internal static int CachedDecoderCount
    {
        get
        {
            var state = State;
            lock (state._rijLock) return state._cryptoDic.Count;
        }
    }

    internal static int PooledBufferCount
    {
        get
        {
            var state = State;
            lock (state._memLock) return state._memPool.Count;
        }
    }

    /// <summary>Decoded payload buffers handed out and not yet given back.</summary>
    internal static int PayloadBuffersOut => Volatile.Read(ref State._payloadBuffersOut);

    /// <summary>
    /// Sets up the public-key cipher from the built-in resource, once per run even when it fails. A
    /// missing or unreadable key is logged; every payload then fails to decode.
    /// </summary>
    public static void InitDecoder()
    {
        var state = State;
        if (state.Inited) return;
        state.Inited = true;
        var text = World.Current.Resources.LoadText(PublicKeyResource);
        if (text == null)
        {
            Debugger.LogError("RSA公钥缺失: " + PublicKeyResource);
            return;
        }
        try
        {
            var rsa = PublicKeyCipher(text);
            lock (state._rijLock) state._RSA = rsa;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debugger.LogError("RSA公钥无效: " + PublicKeyResource + " " + e.Message);
        }
    }

    /// <summary>The public-key operation of the key block for the key text of <see cref="PublicKeyResource"/>.</summary>
    internal static Pkcs1Encoding PublicKeyCipher(string keyText)
    {
        var rsa = new Pkcs1Encoding(new RsaEngine());
        rsa.Init(false, GetPublicKeyParam(keyText.Trim()));
        return rsa;
    }

    public static AsymmetricKeyParameter GetPublicKeyParam(string keyParam) =>
        PublicKeyFactory.CreateKey(Convert.FromBase64String(keyParam));

    public static AsymmetricKeyParameter GetPrivateKeyParam(string keyParam) =>
        PrivateKeyFactory.CreateKey(Convert.FromBase64String(keyParam));

    /// <summary>The public-key operation over consecutive 128-byte blocks, padding removed, outputs concatenated.</summary>
    public static byte[] RSA_Decrypt(byte[] oriData)
    {
        var state = State;
        var mem = GetMemStream();
        try
        {
            mem.Position = 0;
            var written = 0;
            lock (state._rijLock)
            {
                var rsa = state._RSA ?? throw new InvalidOperationException("The payload cipher has no public key: InitDecoder did not load " + PublicKeyResource + ".");
                for (var offset = 0; offset < oriData.Length; offset += KeyBlockSize)
                {
                    var block = rsa.ProcessBlock(oriData, offset, Math.Min(KeyBlockSize, oriData.Length - offset));
                    mem.Write(block);
                    written += block.Length;
                }
            }
            return mem.GetBuffer().AsSpan(0, written).ToArray();
        }
        finally
        {
            RecycleMemStream(mem);
        }
    }

    /// <summary>The cached decryptor of a key block; the first use of a block unwraps it, and a block that fails to unwrap caches nothing.</summary>
    internal static AesDecryptor GetAesDecoder(string base64Key)
    {
        var state = State;
        lock (state._rijLock)
        {
            if (state._cryptoDic.TryGetValue(base64Key, out var cached)) return cached;
            var decryptor = new AesDecryptor(RSA_Decrypt(Convert.FromBase64String(base64Key)));
            state._cryptoDic.Add(base64Key, decryptor);
            return decryptor;
        }
    }

    public static byte[] AES_Decrypt(byte[] data, string base64Key) => AES_Decrypt(data, base64Key, 0, data.Length);

    public static byte[] AES_Decrypt(byte[] data, string base64Key, int offset, int inputCount) =>
        GetAesDecoder(base64Key).Decrypt(data, offset, inputCount);

    /// <summary>
    /// Decrypts like <see cref="AES_Decrypt(byte[], string, int, int)"/>, into an array from the shared
    /// pool instead of a fresh one: fresh arrays of a megabyte and more land on the large-object heap
    /// and fault their pages in on every payload. The caller owns the result until it disposes it.
    /// Decoded payloads live as long as the archives opened from them, in every size, so they use the
    /// runtime's pool, which trims itself, not the scratch pool below, which never shrinks.
    /// </summary>
    public static DecodedPayload AES_DecryptPooled(byte[] data, string base64Key, int offset, int inputCount)
    {
        var state = State;
        var buffer = GetAesDecoder(base64Key).Decrypt(data, offset, inputCount, state.RentPayload, out var length);
        Interlocked.Increment(ref state._payloadBuffersOut);
        return new DecodedPayload(buffer, length, state.GiveBackPayload);
    }

    /// <summary>A pooled growable buffer; it keeps its old length and contents, so read back only what you wrote.</summary>
    public static MemoryStream GetMemStream()
    {
        var state = State;
        lock (state._memLock)
        {
            if (state._memPool.TryPop(out var mem)) return mem;
        }
        return new MemoryStream();
    }

    public static void RecycleMemStream(MemoryStream mem)
    {
        var state = State;
        lock (state._memLock) state._memPool.Push(mem);
    }

    /// <summary>A new key pair: exponent 3, 1024 bits, prime certainty 25, from a secure random source.</summary>
    public static RSAKey GetRsaKey()
    {
        var generator = new RsaKeyPairGenerator();
        generator.Init(new RsaKeyGenerationParameters(BigInteger.Three, new SecureRandom(), 1024, 25));
        var pair = generator.GenerateKeyPair();
        var publicKey = SubjectPublicKeyInfoFactory.CreateSubjectPublicKeyInfo(pair.Public).GetEncoded();
        var privateKey = PrivateKeyInfoFactory.CreatePrivateKeyInfo(pair.Private).GetEncoded();
        return new RSAKey(Convert.ToBase64String(publicKey), Convert.ToBase64String(privateKey));
    }

    /// <summary>The private-key operation over consecutive 117-byte chunks; each chunk yields one 128-byte block.</summary>
    public static byte[] RSA_Encrypt(byte[] oriData, string base64key)
    {
        var rsa = new Pkcs1Encoding(new RsaEngine());
        rsa.Init(true, GetPrivateKeyParam(base64key));
        using var output = new MemoryStream();
        for (var offset = 0; offset < oriData.Length; offset += RsaChunk)
            output.Write(rsa.ProcessBlock(oriData, offset, Math.Min(RsaChunk, oriData.Length - offset)));
        return output.ToArray();
    }

    public static string RSA_EncodeToBase64Key(string aesKey, string rsaBase64Key) =>
        Convert.ToBase64String(RSA_Encrypt(Encoding.UTF8.GetBytes(aesKey), rsaBase64Key));

    public static byte[] AES_Encrypt(byte[] data, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes.EncryptEcb(data, PaddingMode.PKCS7);
    }
}
