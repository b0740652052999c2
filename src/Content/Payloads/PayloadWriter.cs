using System.Security.Cryptography;
using System.Text;
using Tamber.Formats.Cipher;

namespace Tamber.Content.Payloads;

/// <summary>Makes encrypted payloads: the AES key wrapped with the private key, then the AES-ECB body.</summary>
public static class PayloadWriter
{
    private const string KeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The payload of <paramref name="plain"/> under the text key (16, 24 or 32 UTF-8 bytes) and the PKCS#8 private key.</summary>
    public static byte[] Encrypt(byte[] plain, string textKey, string privateKey)
    {
        CheckTextKey(textKey);
        var keyBlock = PayloadCipher.Wrap(Encoding.UTF8.GetBytes(textKey), privateKey);
        return [.. keyBlock, .. PayloadCipher.EncryptBody(plain, textKey)];
    }

    /// <summary>A random 16-character AES text key from a secure source.</summary>
    public static string NewTextKey() => RandomNumberGenerator.GetString(KeyAlphabet, 16);

    public static void CheckTextKey(string textKey)
    {
        if (TextKeyProblem(textKey) is { } problem) throw new ArgumentException(problem, nameof(textKey));
    }

    /// <summary>What makes a text unfit as an AES key, or null when it fits.</summary>
    public static string? TextKeyProblem(string textKey)
    {
        var length = Encoding.UTF8.GetByteCount(textKey);
        return length is 16 or 24 or 32 ? null : $"an AES text key must be 16, 24 or 32 bytes in UTF-8; this one is {length}";
    }
}
