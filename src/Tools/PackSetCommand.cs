/*
 * Packs a folder into one bundle, or single changed files into chips, for two verbs that share
 * their code. Scripts and Config differ only in the verb, PackedSet and wording they pass to
 * Create, which builds the options, checks chip paths while parsing and picks PackFolder or
 * PackChips in its action. Both routes use a PackedSetPacker made for the run from the set, the
 * output folder and the two keys.
 */
using System.CommandLine;
using Tamber.Content.PackedSets;
using Tamber.Content.Payloads;

namespace Tamber.Tools;

/// <summary>`tamber pack-scripts` and `tamber pack-config`: a folder into its packed bundle, or changed files into chips.</summary>
public static class PackSetCommand
{
    public static Command Scripts(TextWriter output, TextWriter error) =>
        Create("pack-scripts", PackedSet.Scripts, "script modules (.js, .cjs, .mjs)", output, error);

    public static Command Config(TextWriter output, TextWriter error) =>
        Create("pack-config", PackedSet.Config, "configuration files (every file)", output, error);

    private static Command Create(string verb, PackedSet set, string what, TextWriter output, TextWriter error)
    {
        var folder = new Argument<string>("folder") { Description = $"The folder of {what}; entry keys are file names without directory and extension, lower case, and must be unique." }.Must(ValueRules.ExistingFolder);
        var outFolder = new Option<string>("--out") { Description = "The folder the bundle or chips are written to.", Required = true };
        var chips = new Option<string[]>("--chip")
        {
            Description = $"A changed file (path, or relative to the folder) to pack as a chip '<key>{set.ChipSuffix}' instead of the whole set; repeatable. List the chips as forced files.",
            AllowMultipleArgumentsPerToken = true,
        };
        var privateKey = KeyFiles.ExistingPrivateKeyOption();
        var aesKey = KeyFiles.AesKeyOption();

        var command = new Command(verb, $"Packs a folder of {what} into \"{set.BundleName}\", one text asset per file, or single changed files into chips.");
        command.Arguments.Add(folder);
        command.Options.Add(outFolder);
        command.Options.Add(chips);
        command.Options.Add(privateKey);
        command.Options.Add(aesKey);
        // Reads tokens, not values: converting the argument here would skip its own check.
        command.Validators.Add(result =>
        {
            // Anything but exactly one folder token ends the check here, leaving a missing folder
            // to the argument's own error.
            if (result.GetResult(folder)?.Tokens is not [{ Value: var source }]) return;
            // A chip passes if it exists as given or below the folder. With folder "scripts" and
            // chip "ui/shop.js" the tries are "ui/shop.js" from the current directory, then
            // "scripts/ui/shop.js".
            foreach (var chip in result.GetResult(chips)?.Tokens.Select(t => t.Value) ?? [])
                if (!File.Exists(chip) && !File.Exists(Path.Combine(source, chip))) result.AddError($"--chip: no file at '{chip}', nor in '{source}'.");
        });
        command.SetAction(result => TamberCli.Run(verb, error, () =>
        {
            var key = KeyFiles.ReadPrivateKey(KeyFiles.PrivateKeyPath(result.GetValue(privateKey)));
            var packer = new PackedSetPacker(set, new BundlePacker(result.GetValue(outFolder)!, KeyFiles.AesKey(result.GetValue(aesKey)), key));
            var source = result.GetValue(folder)!;
            var changed = result.GetValue(chips) ?? [];
            // No --chip means the whole set; with chips the folder itself is not packed and only
            // helps to find relative paths.
            return changed.Length == 0 ? PackFolder(packer, source, output) : PackChips(packer, source, changed, output);
        }));
        return command;
    }

    private static int PackFolder(PackedSetPacker packer, string folder, TextWriter output)
    {
        // Must be subscribed before PackFolder is called, or progress lines are missed.
        packer.FileAdded += (file, key, number, count) => output.WriteLine($"  [{number}/{count}] {file} -> {key}");
        var (path, bytes, entries) = packer.PackFolder(folder);
        output.WriteLine($"Packed {entries} entries, {bytes} bytes -> {path}");
        return 0;
    }

    private static int PackChips(PackedSetPacker packer, string folder, string[] files, TextWriter output)
    {
        foreach (var file in files)
        {
            // Repeats the validator's order, so a file reachable from the current directory wins
            // over one with the same relative path in the folder. Keep both places in step, or a
            // chip that passed the check could resolve differently here.
            var path = File.Exists(file) ? file : Path.Combine(folder, file);
            var (target, bytes) = packer.PackChip(path);
            output.WriteLine($"Chip {Path.GetFileName(target)}: {path}, {bytes} bytes -> {target}");
        }
        output.WriteLine($"Done: {files.Length} chips; list them as forced files.");
        return 0;
    }
}
