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

namespace Tamber.Formats.Cipher;

/// <summary>
/// The encrypted payload layout: a 128-byte key block (the AES key bytes, PKCS#1 v1.5 block type 1 under the
/// private half of a 1024-bit RSA pair, so the public half yields them again), then the AES-ECB body with
/// PKCS#7 padding. The producing side (key pairs, key blocks, bodies) and a one-off reading with a public key;
/// the client's key holder keeps its unwrapped keys cached on top of this.
/// </summary>
public static class PayloadCipher
{
    public const int KeyBlockSize = 128;

    /// <summary>The built-in text resource holding the public key (Base64 SubjectPublicKeyInfo).</summary>
    public const string PublicKeyResource = "pub_rsa";

    private const int RsaChunk = KeyBlockSize - 11;

    /// <summary>The RSA public key from its Base64 X.509 SubjectPublicKeyInfo text.</summary>
    public static AsymmetricKeyParameter ReadPublicKey(string keyText) =>
        PublicKeyFactory.CreateKey(Convert.FromBase64String(keyText));

    /// <summary>The RSA private key from its Base64 PKCS#8 PrivateKeyInfo text.</summary>
    public static AsymmetricKeyParameter ReadPrivateKey(string keyText) =>
        PrivateKeyFactory.CreateKey(Convert.FromBase64String(keyText));

    /// <summary>The public-key operation of the key block for the key text of <see cref="PublicKeyResource"/>.</summary>
    public static Pkcs1Encoding PublicKeyCipher(string keyText)
    {
        var rsa = new Pkcs1Encoding(new RsaEngine());
        rsa.Init(false, ReadPublicKey(keyText.Trim()));
        return rsa;
    }

    /// <summary>
    /// Runs consecutive 128-byte blocks of <paramref name="data"/> (the last one may be shorter) through
    /// <paramref name="publicKeyCipher"/> into <paramref name="output"/>; answers how many bytes it wrote.
    /// </summary>
    public static int Unwrap(IAsymmetricBlockCipher publicKeyCipher, byte[] data, Stream output)
    {
        var written = 0;
        for (var offset = 0; offset < data.Length; offset += KeyBlockSize)
        {
            var block = publicKeyCipher.ProcessBlock(data, offset, Math.Min(KeyBlockSize, data.Length - offset));
            output.Write(block);
            written += block.Length;
        }
        return written;
    }

    /// <summary>
    /// The plain payload of <paramref name="payload"/> under the public key <paramref name="publicKeyText"/>, with
    /// no cache: for reading a few payloads (the tools); a wrong key or a damaged payload throws.
    /// </summary>
    public static byte[] Decrypt(byte[] payload, string publicKeyText)
    {
        if (payload.Length < KeyBlockSize)
            throw new CryptographicException($"The payload is {payload.Length} bytes long, shorter than the {KeyBlockSize}-byte key block.");
        using var key = new MemoryStream();
        Unwrap(PublicKeyCipher(publicKeyText), payload[..KeyBlockSize], key);
        return new AesDecryptor(key.ToArray()).Decrypt(payload, KeyBlockSize, payload.Length - KeyBlockSize);
    }

    /// <summary>A new key pair: exponent 3, 1024 bits, prime certainty 25, from a secure random source.</summary>
    public static RSAKey NewKeyPair()
    {
        var generator = new RsaKeyPairGenerator();
        generator.Init(new RsaKeyGenerationParameters(BigInteger.Three, new SecureRandom(), 1024, 25));
        var pair = generator.GenerateKeyPair();
        var publicKey = SubjectPublicKeyInfoFactory.CreateSubjectPublicKeyInfo(pair.Public).GetEncoded();
        var privateKey = PrivateKeyInfoFactory.CreatePrivateKeyInfo(pair.Private).GetEncoded();
        return new RSAKey(Convert.ToBase64String(publicKey), Convert.ToBase64String(privateKey));
    }

    /// <summary>The private-key operation over consecutive 117-byte chunks; each chunk yields one 128-byte block.</summary>
    public static byte[] Wrap(byte[] data, string privateKeyText)
    {
        var rsa = new Pkcs1Encoding(new RsaEngine());
        rsa.Init(true, ReadPrivateKey(privateKeyText));
        using var output = new MemoryStream();
        for (var offset = 0; offset < data.Length; offset += RsaChunk)
            output.Write(rsa.ProcessBlock(data, offset, Math.Min(RsaChunk, data.Length - offset)));
        return output.ToArray();
    }

    /// <summary>The body: <paramref name="data"/> under AES-ECB with PKCS#7 padding, keyed with the UTF-8 bytes of <paramref name="textKey"/>.</summary>
    public static byte[] EncryptBody(byte[] data, string textKey)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(textKey);
        return aes.EncryptEcb(data, PaddingMode.PKCS7);
    }
}
