using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;

namespace Tamber.Content.UiPackages.Description;

/// <summary>The content of a UI package description, as the compiler produces it and <see cref="UiPackWriter"/> encodes it.</summary>
public sealed class UiPackDefinition
{
    public required string Id { get; init; }

    public required string Name { get; init; }

    public List<string> Branches { get; init; } = [];

    public List<UiItemDefinition> Items { get; init; } = [];

    public List<UiSpriteDefinition> Sprites { get; init; } = [];
}

/// <summary>One item; <see cref="Component"/>, <see cref="Clip"/> or <see cref="Font"/> hold the data of those types.</summary>
public sealed class UiItemDefinition
{
    public required UiItemType Type { get; init; }

    public required string Id { get; init; }

    public required string Name { get; init; }

    public string? File { get; init; }

    public UiObjectKind Kind { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Branch name to the id of the item that replaces this one under that branch.</summary>
    public Dictionary<string, string> Variants { get; init; } = [];

    /// <summary>A picture's stretchable middle, in its pixels: the borders around it keep their size.</summary>
    public UiGridDefinition? Grid { get; init; }

    public UiComponentDefinition? Component { get; init; }

    public UiClipDefinition? Clip { get; init; }

    public UiFontDefinition? Font { get; init; }
}

/// <summary>A rectangle of an atlas item's picture, named by the id that pictures, clip frames and glyphs refer to.</summary>
public sealed record UiSpriteDefinition(string Id, string AtlasId, int X, int Y, int Width, int Height);

public sealed record UiGridDefinition(int X, int Y, int Width, int Height);

public sealed class UiComponentDefinition
{
    public List<UiControllerDefinition> Controllers { get; init; } = [];

    public List<UiChildDefinition> Children { get; init; } = [];

    public List<UiTransitionDefinition> Transitions { get; init; } = [];
}

public sealed record UiControllerDefinition(string Name, IReadOnlyList<string> Pages, int Selected = 0);

public sealed class UiClipDefinition
{
    public int IntervalMs { get; init; } = 100;

    public bool Loop { get; init; } = true;

    public List<UiClipFrameDefinition> Frames { get; init; } = [];
}

public sealed class UiFontDefinition
{
    public int Size { get; init; }

    public int LineHeight { get; init; }

    public List<UiGlyphDefinition> Glyphs { get; init; } = [];
}
