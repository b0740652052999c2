namespace Tamber.Platform.Tests.Desktop;

/// <summary>The CJK font shipped with the demo content, found from the test's output folder.</summary>
internal static class DemoFont
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "samples", "demo", "fonts", "wqy-microhei.ttc");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("samples/demo/fonts/wqy-microhei.ttc was not found above " + AppContext.BaseDirectory);
    }
}
