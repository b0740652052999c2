/*
 * Builds the desktop window's backend from the player's options and saves screenshots through it,
 * refusing any other kind of backend; the font lookup yields null, not an error, when the source
 * tree or its font folder is absent.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;

namespace Tamber.Player;

/// <summary>The desktop window, with the demo's CJK font when the source tree has it.</summary>
public static class WindowBackend
{
    public const string Title = "Tamber";
    public const string DemoFontFolder = "samples/demo/fonts";

    public static IBackend Create(PlayerOptions options) => new DesktopBackend(new DesktopOptions
    {
        Width = options.Width,
        Height = options.Height,
        Title = Title,
        FontPath = FindDemoFont(),
    });

    public static void SaveScreenshot(IBackend backend, string path)
    {
        if (backend is not DesktopBackend desktop) throw new InvalidOperationException("Screenshots need the window backend.");
        desktop.SaveScreenshot(path);
    }

    private static string? FindDemoFont()
    {
        var root = DefaultFolders.FindSourceTree();
        if (root == null) return null;
        var fonts = Path.Combine(root, DemoFontFolder);
        // Sorting makes the pick independent of the order the file system lists names in: a.ttc
        // wins over b.ttf, and an empty folder gives null.
        return Directory.Exists(fonts) ? Directory.EnumerateFiles(fonts, "*.tt?").Order().FirstOrDefault() : null;
    }
}
