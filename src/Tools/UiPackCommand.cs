using System.CommandLine;
using Tamber.Content.Payloads;
using Tamber.Content.UiPackages;

namespace Tamber.Tools;

/// <summary>`tamber uipack`: a UI package source into its description and atlas pictures, optionally each packed as an encrypted bundle.</summary>
public static class UiPackCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var source = new Argument<string>("source") { Description = "The package source (JSON); its pictures and files are relative to it." }.Must(ValueRules.ExistingFile);
        var outFolder = new Option<string?>("--out") { Description = "Folder for \"<package>_fui.bytes\", the atlas pictures and the item files. Default: the source's folder." };
        var bundles = new Option<string?>("--bundles") { Description = "Also pack each written file as an encrypted bundle named by its resource name (\"ui_main_fui.ab\") into this folder." };
        var privateKey = KeyFiles.ExistingPrivateKeyOption();
        var aesKey = KeyFiles.AesKeyOption();

        var command = new Command("uipack", "Compiles a UI package source (JSON plus pictures) into \"<package>_fui.bytes\" and atlas pictures, and packs them as bundles when asked.");
        command.Arguments.Add(source);
        command.Options.Add(outFolder);
        command.Options.Add(bundles);
        command.Options.Add(privateKey);
        command.Options.Add(aesKey);
        command.Validators.Add(result =>
        {
            if (result.GetResult(bundles) == null && (result.GetResult(privateKey) != null || result.GetResult(aesKey) != null))
                result.AddError("--private-key and --aes-key apply only with --bundles.");
        });
        command.SetAction(result => TamberCli.Run("uipack", error, () =>
        {
            var sourcePath = result.GetValue(source)!;
            var folder = result.GetValue(outFolder) ?? Path.GetDirectoryName(Path.GetFullPath(sourcePath))!;
            var compiled = UiPackageCompiler.CompileFile(sourcePath, folder, line => output.WriteLine("  " + line));
            output.WriteLine($"Compiled {Path.GetFileName(compiled.DescriptionPath)}: {compiled.AtlasPaths.Count} atlas pictures, {compiled.CopiedFiles.Count} item files in {folder}");
            if (result.GetValue(bundles) is not { } bundleFolder) return 0;

            var key = KeyFiles.ReadPrivateKey(KeyFiles.PrivateKeyPath(result.GetValue(privateKey)));
            var textKey = KeyFiles.AesKey(result.GetValue(aesKey));
            foreach (var (path, bytes) in UiPackageCompiler.PackBundles(compiled, new BundlePacker(bundleFolder, textKey, key)))
                output.WriteLine($"Packed {Path.GetFileName(path)}: {bytes} bytes");
            return 0;
        }));
        return command;
    }
}
