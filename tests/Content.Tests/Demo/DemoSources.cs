using Tamber.Content.Demo;
using Tamber.Content.Projects;

namespace Tamber.Content.Tests.Demo;

/// <summary>The committed demo sources with their TypeScript compiled, and copies of them that a test may change.</summary>
internal static class DemoSources
{
    public static readonly Lazy<string> Folder = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "demo", "source");
            if (!File.Exists(Path.Combine(candidate, DemoManifest.FileName))) continue;
            TypeScriptCompiler.Compile(Path.Combine(dir.FullName, "samples", "demo"));
            return candidate;
        }
        throw new DirectoryNotFoundException("samples/demo/source was not found above " + AppContext.BaseDirectory);
    });

    /// <summary>Copies the sources to "source" in <paramref name="folder"/>, with the fonts and compiled scripts beside them as in the repository.</summary>
    public static string CopyTo(TempFolder folder)
    {
        var demo = Path.GetDirectoryName(Folder.Value)!;
        foreach (var sub in new[] { "source", "fonts", "build/scripts" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(demo, sub), "*", SearchOption.AllDirectories))
                folder.Write(Path.Combine(sub, Path.GetRelativePath(Path.Combine(demo, sub), file)), File.ReadAllBytes(file));
        return folder.Combine("source");
    }
}
