/*
 * Turns command-line inputs and an optional manifest into one list of bundle plans and packs each
 * plan into its own bundle. Create declares the options and a validator; once parsing succeeds,
 * its action builds the plans, reads both keys and hands everything to Pack. Pack checks the
 * names, subscribes to progress and works through the plans in order. The action runs inside
 * TamberCli.Run, so the exceptions listed there become one error line and exit code 1.
 */
using System.CommandLine;
using Tamber.Content.Payloads;

namespace Tamber.Tools;

/// <summary>`tamber pack`: source files or folders into asset archives, each encrypted into a bundle.</summary>
public static class PackCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var inputs = new Argument<string[]>("inputs")
        {
            Description = "Files or folders; each becomes one bundle named after it (lower case, \".ab\").",
            Arity = ArgumentArity.ZeroOrMore,
        }.Must(ValueRules.ExistingFileOrFolder);
        var manifest = new Option<string?>("--manifest") { Description = "A pack manifest: {\"bundles\":[{\"name\":\"ui_main.ab\",\"files\":[\"ui/logo.png\",\"ui/texts\"]}]}, paths relative to it." }
            .Must(ValueRules.ExistingFile);
        var outFolder = new Option<string>("--out") { Description = "The folder the bundles are written to.", Required = true };
        var privateKey = KeyFiles.ExistingPrivateKeyOption();
        var aesKey = KeyFiles.AesKeyOption();

        var command = new Command("pack", "Packs files or folders into encrypted bundles: one per input, or as a manifest says.");
        command.Arguments.Add(inputs);
        command.Options.Add(manifest);
        command.Options.Add(outFolder);
        command.Options.Add(privateKey);
        command.Options.Add(aesKey);
        // Reads tokens, not values: converting the argument here would skip its own checks.
        command.Validators.Add(result =>
        {
            // Either source is enough and both may be given together; an inputs result that is
            // null or holds zero tokens counts as absent.
            if (result.GetResult(inputs) is not { Tokens.Count: > 0 } && result.GetResult(manifest) == null) result.AddError("Nothing to pack: give files or folders, or --manifest.");
        });
        command.SetAction(result => TamberCli.Run("pack", error, () =>
        {
            var plans = new List<BundlePlan>(BundlePlan.FromInputs(result.GetValue(inputs) ?? []));
            if (result.GetValue(manifest) is { } manifestPath) plans.AddRange(BundlePlan.FromManifest(manifestPath));
            // Both keys are read before Pack starts, so a key that cannot be read stops the run
            // with no bundle packed.
            var key = KeyFiles.ReadPrivateKey(KeyFiles.PrivateKeyPath(result.GetValue(privateKey)));
            var textKey = KeyFiles.AesKey(result.GetValue(aesKey));
            return Pack(plans, new BundlePacker(result.GetValue(outFolder)!, textKey, key), output);
        }));
        return command;
    }

    private static int Pack(IReadOnlyList<BundlePlan> plans, BundlePacker packer, TextWriter output)
    {
        // Ignores case, so "UI.ab" after "ui.ab" is refused: on a file system that ignores case
        // both would be the same file. The whole list is checked before the first bundle is
        // packed.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var plan in plans)
            if (!names.Add(plan.Name)) throw new ArgumentException($"Bundle '{plan.Name}' is listed twice.");

        packer.FileAdded += (plan, file, kind, number, count) => output.WriteLine($"  [{plan.Name} {number}/{count}] {file} ({kind})");
        long total = 0;
        var assets = 0;
        foreach (var plan in plans)
        {
            // A throw here skips the Done line, and nothing in this loop removes bundles from
            // earlier rounds.
            var (path, bytes, count) = packer.Pack(plan);
            output.WriteLine($"Packed {plan.Name}: {count} assets, {bytes} bytes -> {path}");
            total += bytes;
            assets += count;
        }
        output.WriteLine($"Done: {plans.Count} bundles, {assets} assets, {total} bytes.");
        return 0;
    }
}
