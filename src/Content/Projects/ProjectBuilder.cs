using Tamber.Content.Demo;
using Tamber.Content.Publishing;

namespace Tamber.Content.Projects;

/// <summary>
/// One build of a game project from its sources: the TypeScript compiled, the package rebuilt only when an input
/// changed (with the kept keys), and the update published and signed into the site folder, where unchanged files stay.
/// </summary>
public static class ProjectBuilder
{
    /// <summary>The address the published site is made for unless the build is told another: the package's built-in one.</summary>
    public static readonly Uri DefaultBaseUrl = new("http://127.0.0.1:8080/");

    /// <summary>Compiles the scripts and builds the package when an input is newer; true when the package was rebuilt.</summary>
    public static bool BuildPackage(GameProject project, Action<string>? progress = null)
    {
        progress?.Invoke("compiling TypeScript");
        // The compiler's state says what it wrote: without the scripts it wrote, it must start over.
        if (!Directory.Exists(project.ScriptsOutput)) File.Delete(project.CompilerStateFile);
        TypeScriptCompiler.Compile(project.Root, progress);
        progress?.Invoke("packing the package");
        return DemoPackageBuilder.BuildIfMissing(project.SourceFolder, project.PackageFolder, progress);
    }

    /// <summary>The whole build: the package, then the update published into "build/site" for <paramref name="baseUrl"/>.</summary>
    public static PublishSummary Build(GameProject project, Uri baseUrl, Action<string>? progress = null)
    {
        BuildPackage(project, progress);
        progress?.Invoke($"publishing the update for {baseUrl}");
        return DemoUpdateSite.Publish(project.SourceFolder, project.PackageFolder, project.SiteFolder, baseUrl, progress: progress);
    }
}
