using System.Text;
using Org.BouncyCastle.Crypto;
using Tamber.Formats.Cipher;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// Holds the keys of the payload layout (<see cref="PayloadCipher"/>): the built-in public key unwraps each
/// payload's AES key, and unwrapped keys stay cached as decryptors. The producing side (key pairs, wrapping,
/// encryption) is the layout's own, offered here under the names the shell has always given it.
/// </summary>
public static class Encoder
{
    public const int KeyBlockSize = PayloadCipher.KeyBlockSize;
    public const string PublicKeyResource = PayloadCipher.PublicKeyResource;

    /// <summary>Process-wide state of the cipher, kept per World.</summary>
    private sealed class ProcessState
    {
        public volatile bool Inited;
        public IAsymmetricBlockCipher? _RSA;
        public readonly object _rijLock = new();
        public readonly Dictionary<string, AesDecryptor> _cryptoDic = new(StringComparer.Ordinal);
        public readonly object _memLock = new();
        public readonly Stack<MemoryStream> _memPool = new();
        public readonly PayloadBuffers Payloads = new();
        public readonly Func<int, byte[]> RentPayload;

        public ProcessState() => RentPayload = Payloads.Rent;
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
    internal static int PayloadBuffersOut => State.Payloads.Out;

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
            var rsa = PayloadCipher.PublicKeyCipher(text);
            lock (state._rijLock) state._RSA = rsa;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debugger.LogError("RSA公钥无效: " + PublicKeyResource + " " + e.Message);
        }
    }

    public static AsymmetricKeyParameter GetPublicKeyParam(string keyParam) => PayloadCipher.ReadPublicKey(keyParam);

    public static AsymmetricKeyParameter GetPrivateKeyParam(string keyParam) => PayloadCipher.ReadPrivateKey(keyParam);

    /// <summary>The public-key operation over consecutive 128-byte blocks, padding removed, outputs concatenated.</summary>
    public static byte[] RSA_Decrypt(byte[] oriData)
    {
        var state = State;
        var mem = GetMemStream();
        try
        {
            mem.Position = 0;
            int written;
            lock (state._rijLock)
            {
                var rsa = state._RSA ?? throw new InvalidOperationException("The payload cipher has no public key: InitDecoder did not load " + PublicKeyResource + ".");
                written = PayloadCipher.Unwrap(rsa, oriData, mem);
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
    /// runtime's pool, which trims itself (with one spare in front, see <see cref="PayloadBuffers"/>), not the
    /// scratch pool below, which never shrinks.
    /// </summary>
    public static DecodedPayload AES_DecryptPooled(byte[] data, string base64Key, int offset, int inputCount)
    {
        var state = State;
        var buffer = GetAesDecoder(base64Key).Decrypt(data, offset, inputCount, state.RentPayload, out var length);
        return new DecodedPayload(buffer, length, state.Payloads.GiveBack);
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

    public static RSAKey GetRsaKey() => PayloadCipher.NewKeyPair();

    public static byte[] RSA_Encrypt(byte[] oriData, string base64key) => PayloadCipher.Wrap(oriData, base64key);

    public static string RSA_EncodeToBase64Key(string aesKey, string rsaBase64Key) =>
        Convert.ToBase64String(RSA_Encrypt(Encoding.UTF8.GetBytes(aesKey), rsaBase64Key));

    public static byte[] AES_Encrypt(byte[] data, string key) => PayloadCipher.EncryptBody(data, key);
}
