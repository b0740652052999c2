namespace Tamber.Platform.Desktop;

/// <summary>How to open the desktop window.</summary>
public sealed record DesktopOptions
{
    /// <summary>Initial client width in pixels; the window is resizable. Portrait by default, like a phone.</summary>
    public int Width { get; init; } = 405;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Tamber";

    /// <summary>TrueType font for all text; when unset, text uses a small built-in Latin-only font.</summary>
    public string? FontPath { get; init; }
}
