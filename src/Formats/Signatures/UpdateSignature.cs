using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Security;

namespace Tamber.Formats.Signatures;

/// <summary>
/// Detached Ed25519 signatures of the update documents (version configuration and file lists): the publisher
/// signs the exact bytes it serves, "&lt;document&gt;.sig" holds the signature in Base64, and a client whose
/// package carries the verification key (the built-in text resource "update_pub", Base64 SubjectPublicKeyInfo)
/// accepts a document only with a valid signature.
/// </summary>
public static class UpdateSignature
{
    public const string SignatureSuffix = ".sig";
    public const string PublicKeyResource = "update_pub";

    /// <summary>Null when <paramref name="signatureText"/> is a valid signature of <paramref name="document"/>; otherwise why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> document, string? signatureText, string publicKeyText)
    {
        if (string.IsNullOrWhiteSpace(signatureText)) return "no signature";
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText.Trim());
        }
        catch (FormatException)
        {
            return "the signature is not Base64";
        }
        var verifier = new Ed25519Signer();
        verifier.Init(false, ReadPublicKey(publicKeyText));
        verifier.BlockUpdate(document);
        return verifier.VerifySignature(signature) ? null : "the signature does not match the document";
    }

    /// <summary>The verification key from its Base64 SubjectPublicKeyInfo text; a key of another kind is refused.</summary>
    public static Ed25519PublicKeyParameters ReadPublicKey(string publicKeyText)
    {
        try
        {
            return PublicKeyFactory.CreateKey(Convert.FromBase64String(publicKeyText.Trim())) as Ed25519PublicKeyParameters
                ?? throw new InvalidDataException("the update verification key is not an Ed25519 key");
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IOException)
        {
            throw new InvalidDataException("the update verification key is not a Base64 SubjectPublicKeyInfo: " + e.Message, e);
        }
    }
}
