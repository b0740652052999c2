/*
 * Defines the demo verb, which compiles the demo's scripts where it can and then decides whether
 * its package must be rebuilt. The project root is the parent of the source folder, so
 * samples/demo/source belongs to the project samples/demo. Compilation comes first, because both
 * its result and the fresh files bear on that decision. A forced build goes straight to
 * DemoPackageBuilder.Build, any other through BuildIfMissing.
 */
using System.CommandLine;
using Tamber.Content.Demo;
using Tamber.Content.Projects;

namespace Tamber.Tools;

/// <summary>`tamber demo`: builds the demo application package from its sources, unless it is up to date.</summary>
public static class DemoCommand
{
    /// <summary>
    /// Both defaults are relative, so they resolve against the current folder.
    /// </summary>
    public const string DefaultSource = "samples/demo/source";
    public const string DefaultOut = "samples/demo/build/package";

    public static Command Create(TextWriter output, TextWriter error)
    {
        var source = new Option<string>("--source") { Description = $"The demo source folder, holding {DemoManifest.FileName}.", DefaultValueFactory = _ => DefaultSource }.Must(ValueRules.ExistingFolder);
        // Unlike the source, this option has no existence rule, since before a first build the
        // folder is not there.
        var outFolder = new Option<string>("--out")
        {
            Description = "The package folder to build; the private key goes to keys/private_rsa.txt beside it.",
            DefaultValueFactory = _ => DefaultOut,
        };
        var force = new Option<bool>("--force") { Description = "Build even when the package is newer than its sources." };
        var newKeys = new Option<bool>("--new-keys")
        {
            Description = "Make new key pairs instead of keeping those in keys/ (implies --force); a game installed from the old ones sets its content aside and downloads it again.",
        };
        var command = new Command("demo", "Builds the demo application package (resources, UI and font bundles, scripts; its key pairs are made once and kept) when it is missing or older than its sources.");
        command.Options.Add(source);
        command.Options.Add(outFolder);
        command.Options.Add(force);
        command.Options.Add(newKeys);
        command.SetAction(result => TamberCli.Run("demo", error, () =>
        {
            var (from, to) = (result.GetValue(source)!, result.GetValue(outFolder)!);
            void Progress(string line) => output.WriteLine("  " + line);
            // The demo is a game project: its TypeScript compiles beside its sources before they are packed.
            var projectRoot = Path.GetDirectoryName(Path.GetFullPath(from))!;
            // A module taken out makes nothing newer, so it rebuilds the package as a newer source would.
            var removed = File.Exists(Path.Combine(projectRoot, GameProject.CompilerConfigName)) && ProjectBuilder.Compile(GameProject.Open(projectRoot), Progress);
            // New keys need the full Build, the only one of the two calls that takes the key flag.
            // When BuildIfMissing returns false nothing was built, so the verb ends with 0 and
            // skips the closing line.
            if (result.GetValue(force) || result.GetValue(newKeys) || removed) DemoPackageBuilder.Build(from, to, Progress, result.GetValue(newKeys));
            else if (!DemoPackageBuilder.BuildIfMissing(from, to, Progress)) return 0;
            output.WriteLine($"Built the demo package {to} from {from}.");
            return 0;
        }));
        return command;
    }
}
