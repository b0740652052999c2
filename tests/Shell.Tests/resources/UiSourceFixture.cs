/*
 * Builds a UI package from files in a private temporary folder, for tests that need a real package
 * in the toolkit. Picture and Text put the source's files there first, then Add compiles the JSON
 * beside them and registers the result with UiToolkit.Current. Dispose deletes the folder with the
 * sources and the compiled output.
 */
using Tamber.Content.Images;
using Tamber.Content.UiPackages;
using Tamber.Platform.Core;
using Tamber.Platform.Ui;

namespace Tamber.Shell.Tests.Resources;

/// <summary>Compiles a UI package source with small generated pictures and adds its description to the World's toolkit.</summary>
internal sealed class UiSourceFixture : IDisposable
{
    public UiSourceFixture() => Folder = Directory.CreateTempSubdirectory("tamber-ui-").FullName;

    public string Folder { get; }

    public void Picture(string file, int width, int height, byte r, byte g, byte b)
    {
        var rgba = new byte[width * height * 4];
        // Four bytes make one pixel, and the alpha of 255 keeps the picture opaque.
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        System.IO.File.WriteAllBytes(Path.Combine(Folder, file), PngWriter.Encode(width, height, rgba));
    }

    public void Text(string name, string text = "data") => System.IO.File.WriteAllText(Path.Combine(Folder, name), text);

    /// <summary>Compiles <paramref name="json"/> and adds the description under "res/gui/&lt;name&gt;"; answers the compiled files.</summary>
    public UiPackageOutput Add(string json, World world)
    {
        var source = Path.Combine(Folder, "source.json");
        System.IO.File.WriteAllText(source, json);
        var output = UiPackageCompiler.CompileFile(source, Path.Combine(Folder, "out"));
        // Cuts the fixed suffix off the compiled name, so "Demo_fui.bytes" is registered as
        // "res/gui/Demo".
        var name = Path.GetFileName(output.DescriptionPath)[..^"_fui.bytes".Length];
        UiToolkit.Current.AddPackage(System.IO.File.ReadAllBytes(output.DescriptionPath), "res/gui/" + name, null);
        return output;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
