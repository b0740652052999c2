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
        var command = new Command("keys", "Makes a key pair: the public key becomes the package resource pub_rsa, the private key goes to its own file (never overwritten).");
        command.Options.Add(package);
        command.Options.Add(privateKey);
        command.SetAction(result => TamberCli.Run("keys", error, () =>
            Write(result.GetValue(package)!, KeyFiles.PrivateKeyPath(result.GetValue(privateKey)), output)));
        return command;
    }

    private static int Write(string package, string privatePath, TextWriter output)
    {
        if (File.Exists(privatePath))
            throw new IOException($"Private key '{privatePath}' already exists; refusing to overwrite it, since every bundle made with it would stop matching. Move it away first to make a new pair.");
        var publicPath = KeyFiles.PublicKeyPath(package);
        var replaced = File.Exists(publicPath);

        output.WriteLine("Generating a 1024-bit RSA key pair...");
        var pair = PayloadCipher.NewKeyPair();

        PrivateKeyFile.Write(privatePath, pair.PrivateKey, replace: false);
        AtomicFile.WriteAllText(publicPath, pair.PublicKey + "\n");

        output.WriteLine($"Public key  -> {publicPath}{(replaced ? " (replaced the previous one)" : "")}");
        output.WriteLine($"Private key -> {privatePath}");
        output.WriteLine("Keep the private key out of version control; whoever builds bundles needs it.");
        return 0;
    }
}
