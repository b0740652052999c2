namespace Tamber.Platform.Ui.Widgets;

/// <summary>How a loader fits its content into its box; stored in descriptions.</summary>
public enum UiFill : byte
{
    /// <summary>Content at its own size (times the screen scale), centred.</summary>
    None = 0,

    /// <summary>Scaled to fit inside the box, keeping its proportions, centred.</summary>
    Fit = 1,

    Stretch = 2,
}
