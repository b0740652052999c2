/*
 * Defines the keys verb, which makes an RSA key pair and splits it between the package and a
 * private file. Create resolves the private path, from the option, the environment variable or the
 * default in that order, and passes it to Write. Write makes its refusals first, then generates
 * the pair, stores both halves and reports.
 */
using System.CommandLine;
using Tamber.Content.Payloads;
using Tamber.Formats.Cipher;
using Tamber.Platform.Storage;

namespace Tamber.Tools;

/// <summary>`tamber keys`: a new RSA key pair, the public half into the package, the private half into its own file.</summary>
public static class KeysCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var package = KeyFiles.PackageOption();
        var privateKey = KeyFiles.PrivateKeyOption();
        var force = new Option<bool>("--force") { Description = "Replace the package's public key when it has one; the bundles packed with the old key will no longer open." };
        var command = new Command("keys", "Makes a key pair: the public key becomes the package resource pub_rsa (an existing one only with --force), the private key goes to its own file (never overwritten).");
        command.Options.Add(package);
        command.Options.Add(privateKey);
        command.Options.Add(force);
        command.SetAction(result => TamberCli.Run("keys", error, () =>
            Write(result.GetValue(package)!, KeyFiles.PrivateKeyPath(result.GetValue(privateKey)), result.GetValue(force), output, error)));
        // The returned command holds the action; no key is made until it is invoked.
        return command;
    }

    private static int Write(string package, string privatePath, bool force, TextWriter output, TextWriter error)
    {
        // Both refusals come before any key is generated, so a refused run changes neither file.
        // The force flag plays no part here: it covers the public key only.
        if (File.Exists(privatePath))
            throw new IOException($"Private key '{privatePath}' already exists; refusing to overwrite it, since every bundle made with it would stop matching. Move it away first to make a new pair.");
        var publicPath = KeyFiles.PublicKeyPath(package);
        // Must be read before the write below, after which the file exists in any case; the
        // closing warning depends on it.
        var replaced = File.Exists(publicPath);
        if (replaced && !force)
            throw new IOException($"Package '{package}' already has a public key ({publicPath}); a new one means the bundles packed with the old key will no longer open. Pass --force to replace it anyway.");

        output.WriteLine("Generating a 1024-bit RSA key pair...");
        var pair = PayloadCipher.NewKeyPair();

        // The private half goes first: if this write throws, the package keeps its old public key
        // and does not receive one whose private half was lost. Passing replace as false also
        // covers a file that appeared since the check above.
        PrivateKeyFile.Write(privatePath, pair.PrivateKey, replace: false);
        AtomicFile.WriteAllText(publicPath, pair.PublicKey + "\n");

        output.WriteLine($"Public key  -> {publicPath}");
        output.WriteLine($"Private key -> {privatePath}");
        // Replacing the key is a warning and not a failure, so it goes to the error writer while
        // the verb still returns 0.
        if (replaced)
            error.WriteLine($"tamber keys: warning: replaced the public key of package '{package}'; the bundles packed with the old key will no longer open: pack them again with {privatePath}.");
        output.WriteLine("Keep the private key out of version control; whoever builds bundles needs it.");
        return 0;
    }
}
