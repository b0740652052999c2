/*
 * Defines the inspect verb, which checks bundles by loading every asset in them and printing one
 * line for each. The action opens the package, then runs Inspect on each path and turns the summed
 * results into an exit code of 0 or 1. Inspect prints the listing and throws at its end if an
 * asset did not load.
 */
using System.CommandLine;
using Tamber.Content.Payloads;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;

namespace Tamber.Tools;

/// <summary>`tamber inspect`: decrypts bundles with the package's public key and lists their assets, loading each one.</summary>
public static class InspectCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var bundles = new Argument<string[]>("bundles") { Description = "Bundle files to inspect.", Arity = ArgumentArity.OneOrMore }.Must(ValueRules.ExistingFile);
        var package = KeyFiles.ExistingPackageOption();
        var command = new Command("inspect", "Decrypts bundles with the package's public key and lists each asset with its kind, size and what it loads as.");
        command.Arguments.Add(bundles);
        command.Options.Add(package);
        command.SetAction(result => TamberCli.Run("inspect", error, () =>
        {
            // Inspect is not handed this reader, yet the scope must enclose the loop: the package
            // is opened before the first bundle and released after the last.
            using var reader = PackageReader.Open(result.GetValue(package)!, error);
            var failed = 0;
            // Each bundle gets its own TamberCli.Run, and the results are added up; results of 1,
            // 0 and 1 make 2, which still exits with 1.
            foreach (var path in result.GetValue(bundles)!)
                failed += TamberCli.Run("inspect", error, () => Inspect(path, output));
            return failed == 0 ? 0 : 1;
        }));
        return command;
    }

    private static int Inspect(string path, TextWriter output)
    {
        using var archive = PayloadReader.OpenBundle(path);
        output.WriteLine($"{path}: {new FileInfo(path).Length} bytes, {archive.Entries.Count} assets");
        var broken = 0;
        foreach (var entry in archive.Entries)
        {
            // A kind without a codec leaves this null, so the entry counts as broken without a
            // load being tried.
            var kind = AssetCodecs.Find(entry.Kind)?.AssetType;
            var asset = kind == null ? null : archive.Load(entry.Name, kind);
            if (asset == null) broken++;
            output.WriteLine($"  {entry.Name,-24} {entry.Kind,-10} {entry.Size,10} bytes  {Describe(asset)}");
        }
        // Thrown only after the loop, so the listing shows all entries and not just those before
        // the first broken one.
        if (broken > 0) throw new InvalidDataException($"'{path}': {broken} assets do not load.");
        return 0;
    }

    private static string Describe(Asset? asset) => asset switch
    {
        null => "BROKEN",
        Texture t => $"{t.Width}x{t.Height}",
        SoundClip c => $"{c.LengthSeconds:0.###} s, {c.Channels} ch, {c.SampleRate} Hz",
        TextData t => $"{t.ByteSize} bytes of text",
        _ => asset.GetType().Name,
    };
}
