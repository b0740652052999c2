using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Pkcs;
using Org.BouncyCastle.Security;
using Org.BouncyCastle.X509;
using Tamber.Formats.Signatures;

namespace Tamber.Content.Publishing;

/// <summary>Signs update documents with the publisher's Ed25519 key (deterministic: the same document always gets the same signature).</summary>
public sealed class DocumentSigner
{
    private readonly Ed25519PrivateKeyParameters _key;

    private DocumentSigner(Ed25519PrivateKeyParameters key, string? keyId) => (_key, KeyId) = (key, keyId);

    /// <summary>The id its signatures name (a key of the package's "update_keys"); null for the package's unnamed key, whose signatures stay bare.</summary>
    public string? KeyId { get; }

    /// <summary>How documents are signed, for the tools' lines: "unsigned", "signed" or "signed with key 'id'".</summary>
    public static string Describe(DocumentSigner? signer) =>
        signer == null ? "unsigned" : signer.KeyId == null ? "signed" : $"signed with key '{signer.KeyId}'";

    /// <summary>A new key pair as Base64 texts: PKCS#8 private key, SubjectPublicKeyInfo public key.</summary>
    public static (string PrivateKey, string PublicKey) NewKeyPair()
    {
        var generator = new Ed25519KeyPairGenerator();
        generator.Init(new Ed25519KeyGenerationParameters(new SecureRandom()));
        var pair = generator.GenerateKeyPair();
        return (Convert.ToBase64String(PrivateKeyInfoFactory.CreatePrivateKeyInfo(pair.Private).GetEncoded()),
                Convert.ToBase64String(SubjectPublicKeyInfoFactory.CreateSubjectPublicKeyInfo(pair.Public).GetEncoded()));
    }

    /// <summary>Reads the private key file; errors name it.</summary>
    public static DocumentSigner FromFile(string path, string? keyId = null)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Signing key '{path}' not found: run 'tamber signing-key' first.", path);
        try
        {
            return FromText(File.ReadAllText(path), keyId);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Signing key '{path}': {e.Message}", e);
        }
    }

    /// <summary>A signer from the Base64 PKCS#8 text of an Ed25519 private key.</summary>
    public static DocumentSigner FromText(string privateKey, string? keyId = null)
    {
        if (keyId != null && VerificationKeys.KeyIdProblem(keyId) is { } problem) throw new ArgumentException(problem);
        try
        {
            return new DocumentSigner(PrivateKeyFactory.CreateKey(Convert.FromBase64String(privateKey.Trim())) as Ed25519PrivateKeyParameters
                ?? throw new InvalidDataException("not an Ed25519 key"), keyId);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IOException)
        {
            throw new InvalidDataException("not a Base64 PKCS#8 Ed25519 key: " + e.Message, e);
        }
    }

    /// <summary>The Base64 signature of <paramref name="document"/>, the text of its ".sig" file.</summary>
    public string Sign(ReadOnlySpan<byte> document)
    {
        var signer = new Ed25519Signer();
        signer.Init(true, _key);
        signer.BlockUpdate(document);
        return Convert.ToBase64String(signer.GenerateSignature());
    }

    /// <summary>The text of <paramref name="document"/>'s ".sig" file: the signature, after this signer's key id when it has one.</summary>
    public string SignatureText(ReadOnlySpan<byte> document) => UpdateSignature.Format(KeyId, Sign(document));

    /// <summary>The public key that verifies this signer's signatures, as Base64 SubjectPublicKeyInfo.</summary>
    public string PublicKey => Convert.ToBase64String(SubjectPublicKeyInfoFactory.CreateSubjectPublicKeyInfo(_key.GeneratePublicKey()).GetEncoded());
}
