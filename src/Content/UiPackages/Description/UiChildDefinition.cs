using Tamber.Platform.Core;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Content.UiPackages.Description;

/// <summary>One child of a component; which of the optional parts are stored depends on <see cref="Kind"/>.</summary>
public sealed class UiChildDefinition
{
    public required UiObjectKind Kind { get; init; }

    public required string Name { get; init; }

    /// <summary>The item the child shows (pictures, clips, components); null for the other kinds.</summary>
    public string? ItemId { get; init; }

    /// <summary>The id of the package that holds <see cref="ItemId"/>; null for the component's own package.</summary>
    public string? PackageId { get; init; }

    public int X { get; init; }

    public int Y { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public bool Visible { get; init; } = true;

    public List<UiGearDefinition> Gears { get; init; } = [];

    public Color Color { get; init; } = Color.White;

    /// <summary>Loader and 3D loader content, or a text's font ("ui://" font item or a registered font name).</summary>
    public string? Url { get; init; }

    public UiFill Fill { get; init; }

    public bool Playing { get; init; } = true;

    public int FontSize { get; init; } = 24;

    public UiAlign Align { get; init; }

    public string? Text { get; init; }

    public UiListLayout Layout { get; init; }

    public int Gap { get; init; }

    /// <summary>The list's default item address and its entries.</summary>
    public string? DefaultItem { get; init; }

    public List<UiListEntryDefinition> Entries { get; init; } = [];

    /// <summary>Set when the child is a component whose item is a button.</summary>
    public UiButtonDefinition? Button { get; init; }

    /// <summary>Set when the child is a component whose item is a progress bar.</summary>
    public UiProgressBarDefinition? ProgressBar { get; init; }

    /// <summary>Set when the child is a component whose item is a slider.</summary>
    public UiSliderDefinition? Slider { get; init; }

    /// <summary>A text input's limit in characters, 0 for none.</summary>
    public int MaxLength { get; init; }

    /// <summary>Set when a component or list child scrolls.</summary>
    public UiScrollDefinition? Scroll { get; init; }

    /// <summary>Null for an upright, unscaled child with its pivot at the top left.</summary>
    public UiTransformDefinition? Transform { get; init; }
}
