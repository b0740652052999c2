using Tamber.Content.Images;
using Tamber.Content.Payloads;
using Tamber.Content.UiPackages.Description;
using Tamber.Platform.Storage;
using Tamber.Platform.Ui.Format;

namespace Tamber.Content.UiPackages;

/// <summary>
/// Compiles a UI package source (JSON plus pictures) into "&lt;package&gt;_fui.bytes", atlas pictures
/// "&lt;package&gt;_atlas&lt;n&gt;.png" and copies of the item files. Faults throw <see cref="InvalidDataException"/>
/// naming the source file, the item and the child concerned.
/// </summary>
public static class UiPackageCompiler
{
    public static UiPackageOutput CompileFile(string sourcePath, string outputFolder, Action<string>? progress = null)
    {
        var full = Path.GetFullPath(sourcePath);
        if (!File.Exists(full)) throw new FileNotFoundException($"UI package source '{sourcePath}' does not exist.", sourcePath);
        var source = UiPackageSource.Parse(File.ReadAllText(full), sourcePath);
        var compiled = Compile(source, Path.GetDirectoryName(full)!, sourcePath, progress);

        Directory.CreateDirectory(outputFolder);
        var name = compiled.Definition.Name;
        var description = Path.Combine(outputFolder, name + UiFormat.DescriptionSuffix + UiFormat.DescriptionExtension);
        AtomicFile.WriteAllBytes(description, UiPackWriter.Write(compiled.Definition));
        progress?.Invoke($"wrote {description}");

        var atlases = new List<string>();
        for (var i = 0; i < compiled.Pages.Count; i++)
        {
            var page = compiled.Pages[i];
            var path = Path.Combine(outputFolder, UiPackageModel.AtlasFile(name, i));
            AtomicFile.WriteAllBytes(path, PngWriter.Encode(page.Width, page.Height, page.Rgba));
            atlases.Add(path);
            progress?.Invoke($"wrote {path} ({page.Width}x{page.Height})");
        }

        var copied = new List<string>();
        foreach (var (from, fileName) in compiled.Files)
        {
            var to = Path.Combine(outputFolder, fileName);
            if (!string.Equals(Path.GetFullPath(from), Path.GetFullPath(to), StringComparison.Ordinal)) File.Copy(from, to, overwrite: true);
            copied.Add(to);
        }
        return new UiPackageOutput(description, atlases, copied);
    }

    /// <summary>
    /// Packs every file of a compile as an encrypted bundle named by its resource name ("ui_main_fui.ab",
    /// "ui_main_atlas0.ab"), as the game asks for them; gives the paths written and their sizes.
    /// </summary>
    public static IReadOnlyList<(string Path, long Bytes)> PackBundles(UiPackageOutput compiled, BundlePacker packer)
    {
        var written = new List<(string, long)>();
        foreach (var file in compiled.AllFiles)
        {
            var (path, bytes, _) = packer.Pack(new BundlePlan(BundlePlan.NameOf(file), [file]));
            written.Add((path, bytes));
        }
        return written;
    }

    /// <summary>Turns a parsed source into the description and atlas pages; pictures and files are read from <paramref name="baseFolder"/>.</summary>
    public static UiPackageModel Compile(UiPackageSource source, string baseFolder, string origin, Action<string>? progress = null) =>
        new UiPackageModelBuilder(source, baseFolder, origin, progress).Build();
}
