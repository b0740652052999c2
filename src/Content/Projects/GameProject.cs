using Tamber.Content.Demo;

namespace Tamber.Content.Projects;

/// <summary>
/// A game project folder: TypeScript modules in "source/scripts" compiled by the project's own TypeScript
/// (package.json, tsconfig.json) into "build/scripts", the package sources beside them in "source" (their
/// <see cref="DemoManifest"/> and publish manifest), and everything built under "build": the package, the update
/// content, the key pairs (made once, never committed) and the published update folder "build/site".
/// </summary>
public sealed record GameProject(string Root)
{
    public const string CompilerConfigName = "tsconfig.json";

    public string SourceFolder => Path.Combine(Root, "source");

    /// <summary>The script modules (tsconfig.json's "rootDir").</summary>
    public string ScriptsSource => Path.Combine(SourceFolder, "scripts");

    public string BuildFolder => Path.Combine(Root, "build");

    public string PackageFolder => Path.Combine(BuildFolder, "package");

    /// <summary>The compiled modules, one .js with its inline source map per source module.</summary>
    public string ScriptsOutput => Path.Combine(BuildFolder, "scripts");

    /// <summary>The compiler's incremental state (tsconfig.json's "tsBuildInfoFile").</summary>
    public string CompilerStateFile => Path.Combine(BuildFolder, "scripts.tsbuildinfo");

    /// <summary>Written after each compile that succeeded: a project with no input newer than it need not be compiled.</summary>
    public string CompiledStamp => Path.Combine(BuildFolder, "scripts.compiled");

    /// <summary>
    /// What a compile reads: the modules, the declarations and the compiler's configuration and version; with their
    /// folders, whose times change when a module is deleted or renamed.
    /// </summary>
    public IEnumerable<string> CompilerInputs() =>
        new[] { ScriptsSource, Path.Combine(Root, "types") }.Where(Directory.Exists)
            .SelectMany(f => Directory.EnumerateFileSystemEntries(f, "*", SearchOption.AllDirectories).Prepend(f))
            .Concat(new[] { CompilerConfigName, "package.json", "package-lock.json" }.Select(f => Path.Combine(Root, f)).Where(File.Exists));

    public string SiteFolder => Path.Combine(BuildFolder, "site");

    /// <summary>The project at <paramref name="folder"/>; an error names the folder and what it lacks.</summary>
    public static GameProject Open(string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Project folder '{folder}' does not exist.");
        var project = new GameProject(root);
        foreach (var needed in new[] { Path.Combine(root, CompilerConfigName), Path.Combine(project.SourceFolder, DemoManifest.FileName) })
            if (!File.Exists(needed))
                throw new FileNotFoundException($"'{folder}' is not a game project: it has no {Path.GetRelativePath(root, needed)} (make one with `tamber new NAME`).", needed);
        return project;
    }
}
