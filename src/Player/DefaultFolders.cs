namespace Tamber.Player;

/// <summary>Where the player looks for its package and keeps its data when the command line does not say.</summary>
public static class DefaultFolders
{
    public const string DemoPackage = "samples/demo/package";

    /// <summary>The demo package of the source tree, searched from the working folder and the program's folder upwards.</summary>
    public static string? FindDemoPackage()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, DemoPackage);
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    public static string DataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "tamber-player");
}
