using Tamber.Content.Demo;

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

    /// <summary>The demo package of the source tree, built first when it is missing or older than its sources; null (with a message) when there is no source tree.</summary>
    public static string? DemoPackage(TextWriter output, TextWriter error)
    {
        var root = FindSourceTree();
        if (root == null)
        {
            error.WriteLine($"No package given and no {DemoSource} found from '{Environment.CurrentDirectory}'; pass --package PATH.");
            return null;
        }
        var package = Path.Combine(root, DemoPackageFolder);
        try
        {
            DemoPackageBuilder.BuildIfMissing(Path.Combine(root, DemoSource), package, line => output.WriteLine("demo: " + line));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"The demo package could not be built into '{package}': {e.Message}");
            return null;
        }
        return package;
    }

    public static string DataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "tamber-player");
}
