namespace Tamber.Content.UiPackages;

/// <summary>One child of a component in the source; which fields apply depends on <see cref="Kind"/>.</summary>
public sealed class UiChildSource
{
    /// <summary>picture, clip, graph, loader, text, input, component, list or model.</summary>
    public string? Kind { get; set; }

    public string? Name { get; set; }

    /// <summary>An item of this package by name, or "ui://" + package id + "/" + item id of another package.</summary>
    public string? Item { get; set; }

    public int X { get; set; }

    public int Y { get; set; }

    public int? Width { get; set; }

    public int? Height { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string? Color { get; set; }

    public string? Url { get; set; }

    public string? Fill { get; set; }

    public string? Font { get; set; }

    public int FontSize { get; set; } = 24;

    public string? Align { get; set; }

    public string? Text { get; set; }

    public bool Playing { get; set; } = true;

    public string? Layout { get; set; }

    public int Gap { get; set; }

    public string? DefaultItem { get; set; }

    public List<UiListEntrySource> Entries { get; set; } = [];

    public UiButtonSource? Button { get; set; }

    public UiProgressBarSource? ProgressBar { get; set; }

    /// <summary>A text input's limit in characters; 0 for none.</summary>
    public int MaxLength { get; set; }

    public UiSliderSource? Slider { get; set; }

    /// <summary>Degrees, clockwise on the screen, about the pivot.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1;

    public float ScaleY { get; set; } = 1;

    /// <summary>The point rotation and scale keep in place, as fractions of the size from the top left.</summary>
    public float PivotX { get; set; }

    public float PivotY { get; set; }

    /// <summary>Degrees the vertical edges lean.</summary>
    public float SkewX { get; set; }

    /// <summary>Degrees the horizontal edges lean.</summary>
    public float SkewY { get; set; }

    /// <summary>Makes a component or list child scroll its children.</summary>
    public UiScrollSource? Scroll { get; set; }

    public UiDisplayGearSource? Display { get; set; }

    public UiPositionGearSource? Position { get; set; }

    public UiIconGearSource? Icon { get; set; }
}

public sealed class UiListEntrySource
{
    public string? Url { get; set; }

    public string? Title { get; set; }

    public string? Icon { get; set; }
}

public sealed class UiButtonSource
{
    public string? Title { get; set; }

    public string? SelectedTitle { get; set; }

    public string? Icon { get; set; }

    public string? SelectedIcon { get; set; }

    public string? TitleColor { get; set; }

    public int TitleFontSize { get; set; }

    public string? Sound { get; set; }

    public float SoundVolume { get; set; } = 1f;

    public bool Selected { get; set; }
}

public sealed class UiProgressBarSource
{
    public int Max { get; set; } = 100;

    public int Value { get; set; }
}

public sealed class UiSliderSource
{
    public float Min { get; set; }

    public float Max { get; set; } = 100;

    public float Value { get; set; }

    public bool WholeNumbers { get; set; }
}

public sealed class UiScrollSource
{
    /// <summary>vertical, horizontal or both.</summary>
    public string? Direction { get; set; }

    /// <summary>The scroll bar items shown at the right and bottom edges: by name, or "ui://" addresses.</summary>
    public string? VerticalBar { get; set; }

    public string? HorizontalBar { get; set; }
}

/// <summary>Shows the child only on the listed pages of the controller.</summary>
public sealed class UiDisplayGearSource
{
    public string? Controller { get; set; }

    public List<string> Pages { get; set; } = [];
}

/// <summary>The child's position [x, y] on some pages of the controller.</summary>
public sealed class UiPositionGearSource
{
    public string? Controller { get; set; }

    public Dictionary<string, int[]> Pages { get; set; } = [];
}

/// <summary>The child's icon address on some pages of the controller.</summary>
public sealed class UiIconGearSource
{
    public string? Controller { get; set; }

    public Dictionary<string, string> Pages { get; set; } = [];
}
