using Tamber.Platform.Core;
using Tamber.Platform.Ui.Tweens;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui.Format;

// The parts of item data and child records as stored: what the description reader gives back and the writer takes.

/// <summary>One clip frame: its picture's offset and size inside the clip, extra delay, and its sprite.</summary>
public sealed record UiClipFrameDefinition(int X, int Y, int Width, int Height, int ExtraDelayMs, string? SpriteId);

/// <summary>One glyph of a picture font: the character and the picture item that shows it.</summary>
public sealed record UiGlyphDefinition(char Character, string? ItemId, int OffsetX, int OffsetY, int Advance);

/// <summary>State that follows a controller: gear 0 shows the object on <see cref="Pages"/>, gear 1 moves it, gear 7 sets its icon.</summary>
public sealed record UiGearDefinition(int Gear, string Controller, IReadOnlyList<UiGearPage> Pages);

public sealed record UiListEntryDefinition(string? Url, string? Title, string? Icon);

public sealed class UiButtonDefinition
{
    public string? Title { get; init; }

    public string? SelectedTitle { get; init; }

    public string? Icon { get; init; }

    public string? SelectedIcon { get; init; }

    public Color? TitleColor { get; init; }

    public int TitleFontSize { get; init; }

    public float SoundVolume { get; init; } = 1f;

    public string? Sound { get; init; }

    public bool Selected { get; init; }
}

public sealed record UiProgressBarDefinition(int Max, int Value);

/// <summary>
/// A child's content block as read; only the fields of the child's kind are set. <see cref="Url"/> is the
/// loader's or 3D loader's content, or the text's font.
/// </summary>
public sealed record UiChildContent
{
    public Color Color { get; init; } = Color.White;

    public string? Url { get; init; }

    public UiFill Fill { get; init; }

    public bool Playing { get; init; }

    public int FontSize { get; init; }

    public UiAlign Align { get; init; }

    public string? Text { get; init; }

    public UiListLayout Layout { get; init; }

    public int Gap { get; init; }

    /// <summary>A text input's limit in characters, 0 for none.</summary>
    public int MaxLength { get; init; }
}

/// <summary>A slider's range and value.</summary>
public sealed record UiSliderDefinition(float Min, float Max, float Value, bool WholeNumbers);

/// <summary>How a component or list child scrolls, and the addresses of the scroll bar items it shows (none: no bar).</summary>
public sealed record UiScrollDefinition(UiScrollDirection Direction, string? VerticalBar, string? HorizontalBar);

/// <summary>How a child is turned, scaled and skewed about its pivot (fractions of its size); absent means upright, unscaled, pivot at the top left.</summary>
public sealed record UiTransformDefinition(float Rotation, float ScaleX, float ScaleY, float PivotX, float PivotY, float SkewX, float SkewY)
{
    public bool IsFinite => float.IsFinite(Rotation) && float.IsFinite(ScaleX) && float.IsFinite(ScaleY) && float.IsFinite(PivotX) && float.IsFinite(PivotY)
        && float.IsFinite(SkewX) && float.IsFinite(SkewY);
}

/// <summary>A list child's default item address and its entries.</summary>
public sealed record UiChildList(string? DefaultItem, IReadOnlyList<UiListEntryDefinition> Entries);

/// <summary>A named, timed set of tweens and property changes on a component's children.</summary>
public sealed record UiTransitionDefinition(string Name, IReadOnlyList<UiTransitionItem> Items);
