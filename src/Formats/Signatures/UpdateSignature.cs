using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Security;

namespace Tamber.Formats.Signatures;

/// <summary>
/// Detached Ed25519 signatures of the update documents (version configuration and file lists): the publisher
/// signs the exact bytes it serves and "&lt;document&gt;.sig" holds the signature in Base64, bare when the
/// package's unnamed key ("update_pub") signed it, or as "&lt;key id&gt;:&lt;Base64&gt;" when a named key of
/// "update_keys" did. A client whose package carries a verification key accepts a document only with a valid signature.
/// </summary>
public static class UpdateSignature
{
    public const string SignatureSuffix = ".sig";
    public const string PublicKeyResource = "update_pub";
    public const string NamedKeysResource = "update_keys";

    /// <summary>Between a key id and the signature; Base64 never holds it, so a bare signature is never read as named.</summary>
    public const char KeyIdSeparator = ':';

    /// <summary>Null when <paramref name="signatureText"/> is a valid signature of <paramref name="document"/> by a key of <paramref name="keys"/>; otherwise why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> document, string? signatureText, VerificationKeys keys)
    {
        if (string.IsNullOrWhiteSpace(signatureText)) return "no signature";
        var text = signatureText.Trim();
        var separator = text.IndexOf(KeyIdSeparator, StringComparison.Ordinal);
        var keyId = separator < 0 ? null : text[..separator];
        var key = keys.Find(keyId);
        if (key == null) return keyId == null ? "the signature names no key and the package has no unnamed key" : $"the signature names key '{keyId}', which the package does not carry";
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(text[(separator + 1)..]);
        }
        catch (FormatException)
        {
            return "the signature is not Base64";
        }
        var verifier = new Ed25519Signer();
        verifier.Init(false, key);
        verifier.BlockUpdate(document);
        return verifier.VerifySignature(signature) ? null : "the signature does not match the document";
    }

    /// <summary>The text of a ".sig" file: bare for the unnamed key, so that clients that know only that key still read it.</summary>
    public static string Format(string? keyId, string base64Signature) => keyId == null ? base64Signature : keyId + KeyIdSeparator + base64Signature;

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
