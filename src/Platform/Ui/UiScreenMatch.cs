namespace Tamber.Platform.Ui;

/// <summary>Which screen side the design resolution is scaled to.</summary>
public enum UiScreenMatch
{
    Width,
    Height,

    /// <summary>The smaller of the two scales, so the whole design fits.</summary>
    Both,
}
