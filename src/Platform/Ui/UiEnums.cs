namespace Tamber.Platform.Ui;

/// <summary>How a loader fits its content into its box; stored in descriptions.</summary>
public enum UiFill : byte
{
    None = 0,
    Fit = 1,
    Stretch = 2,
}

public enum UiAlign : byte
{
    Left = 0,
    Center = 1,
    Right = 2,
}

public enum UiListLayout : byte
{
    Column = 0,
    Row = 1,
}
