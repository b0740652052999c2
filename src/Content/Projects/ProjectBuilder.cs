using Tamber.Content.Demo;
using Tamber.Content.Publishing;
using Tamber.Platform.Storage;

namespace Tamber.Content.Projects;

/// <summary>
/// One build of a game project from its sources: the TypeScript compiled, the package rebuilt only when an input
/// changed (with the kept keys), and the update published and signed into the site folder, where unchanged files stay.
/// </summary>
public static class ProjectBuilder
{
    /// <summary>The address the published site is made for unless the build is told another: the package's built-in one.</summary>
    public static readonly Uri DefaultBaseUrl = new("http://127.0.0.1:8080/");

    /// <summary>The file types a source module may have; each compiles to a .js module of the same path.</summary>
    private static readonly string[] s_moduleSources = [".ts", ".tsx", ".js"];

    /// <summary>Compiles the scripts and builds the package when an input is newer; true when the package was rebuilt.</summary>
    public static bool BuildPackage(GameProject project, Action<string>? progress = null)
    {
        var removed = Compile(project, progress);
        progress?.Invoke("packing the package");
        // A module taken away makes nothing newer, so the package's age cannot tell: it is packed again.
        if (!removed) return DemoPackageBuilder.BuildIfMissing(project.SourceFolder, project.PackageFolder, progress);
        DemoPackageBuilder.Build(project.SourceFolder, project.PackageFolder, progress);
        return true;
    }

    /// <summary>
    /// Compiles the project's scripts into "build/scripts"; a module whose source is gone (deleted or renamed) is
    /// taken out of it, since the compiler only ever adds and rewrites. True when a module was taken out.
    /// </summary>
    public static bool Compile(GameProject project, Action<string>? progress = null)
    {
        // Starting node costs more than the compile of an unchanged project: nothing newer than the last good compile, nothing to do.
        var stamped = File.Exists(project.CompiledStamp) ? File.GetLastWriteTimeUtc(project.CompiledStamp) : DateTime.MinValue;
        if (Directory.Exists(project.ScriptsOutput) && File.Exists(project.CompiledStamp)
            && project.CompilerInputs().All(input => File.GetLastWriteTimeUtc(input) < stamped))
        {
            progress?.Invoke("scripts are up to date");
            return false;
        }
        progress?.Invoke("compiling TypeScript");
        // The compiler's state says what it wrote: without the scripts it wrote, it must start over.
        if (!Directory.Exists(project.ScriptsOutput)) File.Delete(project.CompilerStateFile);
        var started = DateTime.UtcNow;
        TypeScriptCompiler.Compile(project.Root, progress);
        // Stamped with the compile's start: a save made while it ran is newer, so the next build compiles it.
        AtomicFile.WriteAllText(project.CompiledStamp, "");
        File.SetLastWriteTimeUtc(project.CompiledStamp, started);
        var removed = false;
        foreach (var compiled in Directory.EnumerateFiles(project.ScriptsOutput, "*.js", SearchOption.AllDirectories).ToList())
        {
            var stem = Path.ChangeExtension(Path.Combine(project.ScriptsSource, Path.GetRelativePath(project.ScriptsOutput, compiled)), null);
            if (s_moduleSources.Any(extension => File.Exists(stem + extension))) continue;
            File.Delete(compiled);
            removed = true;
            progress?.Invoke($"removed {Path.GetRelativePath(project.Root, compiled).Replace('\\', '/')}: its source is gone");
        }
        return removed;
    }

    /// <summary>The whole build: the package, then the update published into "build/site" for <paramref name="baseUrl"/>.</summary>
    public static PublishSummary Build(GameProject project, Uri baseUrl, Action<string>? progress = null)
    {
        BuildPackage(project, progress);
        progress?.Invoke($"publishing the update for {baseUrl}");
        return DemoUpdateSite.Publish(project.SourceFolder, project.PackageFolder, project.SiteFolder, baseUrl, progress: progress);
    }
}
