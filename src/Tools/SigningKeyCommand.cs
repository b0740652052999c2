/*
 * Makes key pairs for signing update documents and finds the key that publish and resign sign
 * with. The action in Create picks the paths, refuses an existing private key file, generates the
 * pair and prepares the public text, and only then writes both files. SignerFor resolves its path
 * through KeyPath, as the action does when no named default applies, so a change to that fallback
 * order affects making keys and signing alike. AddNamedKey only builds text; the action writes it.
 */
using System.CommandLine;
using Tamber.Content.Payloads;
using Tamber.Content.Publishing;
using Tamber.Formats.Signatures;
using Tamber.Platform.Storage;

namespace Tamber.Tools;

/// <summary>`tamber signing-key`: the publisher's Ed25519 key pair; the verification key goes into the package.</summary>
public static class SigningKeyCommand
{
    /// <summary>
    /// The variable holds the path of the key file, not the key itself; an empty value counts as
    /// unset.
    /// </summary>
    public const string KeyVariable = "TAMBER_SIGNING_KEY";
    public const string DefaultKeyPath = "keys/update_signing.txt";
    public const string PublicKeyEntry = "resources/" + UpdateSignature.PublicKeyResource + ".txt";
    public const string NamedKeysEntry = "resources/" + UpdateSignature.NamedKeysResource + ".txt";

    /// <summary>Where a named key's private half goes unless a path is given: beside the default key.</summary>
    public static string NamedKeyPath(string id) => Path.ChangeExtension(DefaultKeyPath, id + ".txt");

    public static Command Create(TextWriter output, TextWriter error)
    {
        var package = KeyFiles.PackageOption();
        package.Description = $"The application package folder; the verification key becomes its {PublicKeyEntry}.";
        var key = new Option<string?>("--signing-key") { Description = $"Where to write the private key. Default: ${KeyVariable}, else {DefaultKeyPath} (with --add, {NamedKeyPath("<id>")}). Keep it out of version control." };
        var add = new Option<string?>("--add")
        {
            Description = $"Add a key with this id beside the package's keys (its verification key goes into {NamedKeysEntry}) instead of making the package's first key: ship the package, then publish with --key-id <id>; the old key keeps verifying for clients that have only it.",
        }.Must(ValueRules.KeyId);
        var command = new Command("signing-key", "Makes the publisher's signing key pair: the private key to its own file (never overwritten), the verification key into the package, which then accepts only signed update documents.");
        command.Options.Add(package);
        command.Options.Add(key);
        command.Options.Add(add);
        command.SetAction(result => TamberCli.Run("signing-key", error, () =>
        {
            var id = result.GetValue(add);
            // An explicit --signing-key wins, with or without --add. With --add alone the
            // environment variable is not consulted: id "k2" gives "keys/update_signing.k2.txt",
            // because "k2.txt" replaces the extension "txt". With neither, KeyPath picks the
            // variable or the default.
            var privatePath = result.GetValue(key) != null || id == null ? KeyPath(result.GetValue(key)) : NamedKeyPath(id);
            if (File.Exists(privatePath))
                throw new IOException($"Signing key '{privatePath}' already exists; refusing to overwrite it, since clients that carry its verification key would refuse every new document. Move it away first to make a new pair.");
            var (privateKey, publicKey) = DocumentSigner.NewKeyPair();
            var packageFolder = result.GetValue(package)!;
            var publicPath = Path.Combine(packageFolder, id == null ? PublicKeyEntry : NamedKeysEntry);
            // Built before either file is written, so an id that is already taken throws while
            // both files are still untouched.
            var publicText = id == null ? publicKey + "\n" : AddNamedKey(publicPath, id, publicKey);
            // The private key goes first: if the package write then fails, the package does not
            // carry a verification key whose private half was never saved.
            PrivateKeyFile.Write(privatePath, privateKey, replace: false);
            AtomicFile.WriteAllText(publicPath, publicText);
            output.WriteLine($"Verification key -> {publicPath}{(id == null ? "" : $" (key '{id}')")}");
            output.WriteLine($"Signing key      -> {privatePath}");
            output.WriteLine("Keep the signing key out of version control; whoever publishes updates needs it.");
            return 0;
        }));
        return command;
    }

    public static string KeyPath(string? option) =>
        option ?? (Environment.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : DefaultKeyPath);

    /// <summary>The signer the option names, signing as <paramref name="keyId"/>; with no option, the default key when it exists, else none.</summary>
    public static DocumentSigner? SignerFor(string? option, string? keyId = null)
    {
        var path = KeyPath(option);
        // Null is the answer only when option and variable are both absent and the default file
        // does not exist. A path that was named goes on to FromFile even if its file is missing,
        // so a mistyped path is not taken as a choice to leave documents unsigned.
        if (option == null && Environment.GetEnvironmentVariable(KeyVariable) is not { Length: > 0 } && !File.Exists(path))
            return keyId == null ? null : throw new FileNotFoundException($"--key-id '{keyId}' needs its signing key: pass --signing-key or set {KeyVariable}.", path);
        return DocumentSigner.FromFile(path, keyId);
    }

    /// <summary>The named-keys text with one more line; the ids already there stay, and a taken id is refused.</summary>
    private static string AddNamedKey(string path, string id, string publicKey)
    {
        // Serves only as the start of a new file; an existing file's text takes its place.
        var text = "# Update verification keys: <id> <Base64 SubjectPublicKeyInfo>, one a line.\n";
        if (File.Exists(path))
        {
            text = File.ReadAllText(path);
            if (VerificationKeys.Read(null, text)!.NamedIds.Contains(id))
                throw new ArgumentException($"The package already has a verification key '{id}' in '{path}'; choose another id.");
        }
        // Ends an unfinished last line first, so "a KEY1" becomes "a KEY1" and "b KEY2" on two
        // lines; without that the new id would run into the old key. An empty file gets no leading
        // blank line.
        return (text.Length == 0 || text.EndsWith('\n') ? text : text + "\n") + id + " " + publicKey + "\n";
    }
}
