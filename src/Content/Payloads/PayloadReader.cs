using Tamber.Formats.Cipher;
using Tamber.Platform.Archives;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;

namespace Tamber.Content.Payloads;

/// <summary>
/// Reads bundles the way the game does, with the public key of the current World's package (the built-in
/// resource <see cref="PayloadCipher.PublicKeyResource"/>): for the tools that inspect a build.
/// </summary>
public static class PayloadReader
{
    /// <summary>The plain payload; throws <see cref="InvalidDataException"/> naming <paramref name="source"/> when it does not decrypt.</summary>
    public static byte[] Decrypt(byte[] payload, string source)
    {
        if (payload.Length < PayloadCipher.KeyBlockSize)
            throw new InvalidDataException($"'{source}' is {payload.Length} bytes long, shorter than the {PayloadCipher.KeyBlockSize}-byte key block of an encrypted payload.");
        var publicKey = World.Current.Resources.LoadText(PayloadCipher.PublicKeyResource)
            ?? throw new InvalidDataException($"'{source}' cannot be decrypted: the package has no public key {PayloadCipher.PublicKeyResource}.");
        try
        {
            return PayloadCipher.Decrypt(payload, publicKey);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{source}' does not decrypt with the package's public key (made with another key pair, or damaged): {e.Message}", e);
        }
    }

    /// <summary>The archive inside a bundle, or an exception naming the file when it is not one.</summary>
    public static AssetArchive OpenBundle(string path)
    {
        var plain = Decrypt(File.ReadAllBytes(path), path);
        return AssetArchive.OpenMemory(plain, path)
            ?? throw new InvalidDataException($"'{path}' decrypts, but what it holds is not an asset archive.");
    }
}
