using Tamber.Content.Projects;

namespace Tamber.Player;

/// <summary>Where the player looks for its package and keeps its data when the command line does not say.</summary>
public static class DefaultFolders
{
    public const string DemoSource = "samples/demo/source";
    public const string DemoPackageFolder = "samples/demo/build/package";

    /// <summary>The source tree's root: the first folder holding the demo sources, from the working folder and the program's folder upwards.</summary>
    public static string? FindSourceTree()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, DemoSource))) return dir.FullName;
        return null;
    }

    /// <summary>The demo's sources and package in the source tree; null (with a message) when there is no source tree.</summary>
    public static DemoFolders? FindDemo(TextWriter error)
    {
        var root = FindSourceTree();
        if (root != null) return new DemoFolders(Path.Combine(root, DemoSource), Path.Combine(root, DemoPackageFolder));
        error.WriteLine($"No package given and no {DemoSource} found from '{Environment.CurrentDirectory}'; pass --package PATH.");
        return null;
    }

    /// <summary>The sources and package of the game project at <paramref name="folder"/>; null (with a message) when it is not one.</summary>
    public static DemoFolders? OpenProject(string folder, TextWriter error)
    {
        try
        {
            var project = GameProject.Open(folder);
            return new DemoFolders(project.SourceFolder, project.PackageFolder) { Project = project };
        }
        catch (IOException e)
        {
            error.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>Compiles the demo's scripts and builds its package when it is missing or older than its sources; false (with a message) when it cannot be built.</summary>
    public static bool BuildDemoPackage(DemoFolders demo, TextWriter output, TextWriter error)
    {
        try
        {
            var project = demo.Project ?? GameProject.Open(Path.GetDirectoryName(demo.Source)!);
            ProjectBuilder.BuildPackage(project, line => output.WriteLine((demo.Project == null ? "demo: " : "project: ") + line));
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"The demo package could not be built into '{demo.Package}': {e.Message}");
            return false;
        }
    }

    public static string DataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "tamber-player");
}

/// <summary>The demo's (or a game project's) source folder and the folder its package is built into.</summary>
public sealed record DemoFolders(string Source, string Package)
{
    /// <summary>The game project run with --project; null for the demo.</summary>
    public GameProject? Project { get; init; }
}
