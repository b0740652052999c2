using System.CommandLine;
using Tamber.Content.Payloads;
using Tamber.Content.Publishing;
using Tamber.Formats.Signatures;
using Tamber.Platform.Storage;

namespace Tamber.Tools;

/// <summary>`tamber signing-key`: the publisher's Ed25519 key pair; the verification key goes into the package.</summary>
public static class SigningKeyCommand
{
    public const string KeyVariable = "TAMBER_SIGNING_KEY";
    public const string DefaultKeyPath = "keys/update_signing.txt";
    public const string PublicKeyEntry = "resources/" + UpdateSignature.PublicKeyResource + ".txt";

    public static Command Create(TextWriter output, TextWriter error)
    {
        var package = KeyFiles.PackageOption();
        package.Description = $"The application package folder; the verification key becomes its {PublicKeyEntry}.";
        var key = new Option<string?>("--signing-key") { Description = $"Where to write the private key. Default: ${KeyVariable}, else {DefaultKeyPath}. Keep it out of version control." };
        var command = new Command("signing-key", "Makes the publisher's signing key pair: the private key to its own file (never overwritten), the verification key into the package, which then accepts only signed update documents.");
        command.Options.Add(package);
        command.Options.Add(key);
        command.SetAction(result => TamberCli.Run("signing-key", error, () =>
        {
            var privatePath = KeyPath(result.GetValue(key));
            if (File.Exists(privatePath))
                throw new IOException($"Signing key '{privatePath}' already exists; refusing to overwrite it, since clients that carry its verification key would refuse every new document. Move it away first to make a new pair.");
            var (privateKey, publicKey) = DocumentSigner.NewKeyPair();
            var publicPath = Path.Combine(result.GetValue(package)!, PublicKeyEntry);
            PrivateKeyFile.Write(privatePath, privateKey, replace: false);
            AtomicFile.WriteAllText(publicPath, publicKey + "\n");
            output.WriteLine($"Verification key -> {publicPath}");
            output.WriteLine($"Signing key      -> {privatePath}");
            output.WriteLine("Keep the signing key out of version control; whoever publishes updates needs it.");
            return 0;
        }));
        return command;
    }

    public static string KeyPath(string? option) =>
        option ?? (Environment.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : DefaultKeyPath);

    /// <summary>The signer the option names; with no option, the default key when it exists, else none.</summary>
    public static DocumentSigner? SignerFor(string? option)
    {
        var path = KeyPath(option);
        if (option == null && Environment.GetEnvironmentVariable(KeyVariable) is not { Length: > 0 } && !File.Exists(path)) return null;
        return DocumentSigner.FromFile(path);
    }
}
