using System.CommandLine;
using Tamber.Content.Payloads;
using Tamber.Formats.Cipher;

namespace Tamber.Tools;

/// <summary>Where the keys live: the private key in a file outside version control, the public key as the package resource "pub_rsa".</summary>
public static class KeyFiles
{
    public const string PrivateKeyVariable = "TAMBER_PRIVATE_KEY";
    public const string DefaultPrivateKeyPath = "keys/private_rsa.txt";
    public const string PublicKeyEntry = "resources/" + PayloadCipher.PublicKeyResource + ".txt";

    public static Option<string?> PrivateKeyOption() => new("--private-key")
    {
        Description = $"The private key file (Base64 PKCS#8). Default: ${PrivateKeyVariable}, else {DefaultPrivateKeyPath}. Keep it out of version control.",
    };

    /// <summary>The private key a verb packs with, which must exist when named.</summary>
    public static Option<string?> ExistingPrivateKeyOption() => PrivateKeyOption().Must(ValueRules.ExistingFile);

    public static Option<string?> AesKeyOption() => new Option<string?>("--aes-key")
    {
        Description = "The AES key text (16, 24 or 32 bytes) for every bundle of this run. Default: a new random key per run.",
    }.Must(ValueRules.AesKey);

    /// <summary>The AES key text the option gives, or a new random one; checked either way.</summary>
    public static string AesKey(string? option)
    {
        var textKey = option ?? PayloadWriter.NewTextKey();
        PayloadWriter.CheckTextKey(textKey);
        return textKey;
    }

    public static Option<string> PackageOption() => new("--package")
    {
        Description = "The application package folder whose resources/pub_rsa.txt holds the public key.",
        Required = true,
    };

    /// <summary>The package a verb reads the public key from: a folder or a zip file that exists.</summary>
    public static Option<string> ExistingPackageOption()
    {
        var option = PackageOption().Must(ValueRules.ExistingFileOrFolder);
        option.Description = "The application package (a folder or a zip file) whose resources/pub_rsa.txt holds the public key.";
        return option;
    }

    public static string PrivateKeyPath(string? option) =>
        option ?? (Environment.GetEnvironmentVariable(PrivateKeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : DefaultPrivateKeyPath);

    public static string PublicKeyPath(string package) => Path.Combine(package, PublicKeyEntry);

    /// <summary>The private key text, checked to be a PKCS#8 key; errors name the file.</summary>
    public static string ReadPrivateKey(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Private key '{path}' not found: run 'tamber keys' first, or pass --private-key or set {PrivateKeyVariable}.", path);
        var text = File.ReadAllText(path).Trim();
        try
        {
            PayloadCipher.ReadPrivateKey(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Private key '{path}' is not a Base64 PKCS#8 RSA key: {e.Message}", e);
        }
        return text;
    }
}
