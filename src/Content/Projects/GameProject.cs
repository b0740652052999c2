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
