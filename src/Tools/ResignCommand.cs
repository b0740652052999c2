/*
 * Renews the documents of an already published update folder and signs them again. Create declares
 * the folder and the trust options shared with publish; its action resolves signer and freshness
 * first, then lets UpdateResigner do the work and report through the callback.
 */
using System.CommandLine;
using Tamber.Content.Publishing;
using Tamber.Formats.Signatures;

namespace Tamber.Tools;

/// <summary>`tamber resign`: a published update folder renewed (new expiry, higher sequence) and signed again, its content unchanged.</summary>
public static class ResignCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var folder = new Argument<string>("folder") { Description = "The update folder 'tamber publish' wrote." }.Must(ValueRules.ExistingFolder);
        var signingKey = TrustOptions.SigningKey(", a new one when rotating keys");
        var validDays = TrustOptions.ValidDays();
        var keyId = TrustOptions.KeyId();
        var command = new Command("resign", "Gives every version configuration of an update folder a new expiry and a higher sequence and signs every document again, without changing lists or files: run it before the documents expire, or to sign with a new key.");
        command.Arguments.Add(folder);
        command.Options.Add(signingKey);
        command.Options.Add(validDays);
        command.Options.Add(keyId);
        command.SetAction(result => TamberCli.Run("resign", error, () =>
        {
            // Comes first so that a --key-id without a key stops the run before Resign is called.
            // The result is null when no key is named and the default key file does not exist.
            var signer = SigningKeyCommand.SignerFor(result.GetValue(signingKey), result.GetValue(keyId));
            // One value serves the whole run, so the expiry printed at the end is the one handed
            // to Resign.
            var freshness = TrustOptions.Freshness(result.GetValue(validDays));
            var count = UpdateResigner.Resign(result.GetValue(folder)!, signer, freshness, line => output.WriteLine("  " + line));
            output.WriteLine($"Renewed {count} documents, {DocumentSigner.Describe(signer)}; the version configurations expire at {UpdateMetadata.FormatTime(freshness.Expires)}.");
            return 0;
        }));
        return command;
    }
}
