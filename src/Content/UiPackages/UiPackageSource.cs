using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamber.Content.UiPackages;

/// <summary>The readable source of a UI package (docs/formats.md, "UI package source"); pictures are paths relative to the source file.</summary>
public sealed class UiPackageSource
{
    [JsonRequired]
    public string? Name { get; set; }

    public string? Id { get; set; }

    public List<string> Branches { get; set; } = [];

    /// <summary>Largest side of an atlas picture in pixels.</summary>
    public int AtlasSize { get; set; } = 2048;

    public List<UiItemSource> Items { get; set; } = [];

    /// <summary>Parses source text; throws <see cref="InvalidDataException"/> naming <paramref name="path"/>.</summary>
    public static UiPackageSource Parse(string json, string path) => ManifestJson.Parse(json, path, ContentJson.Default.UiPackageSource);
}

public sealed class UiItemSource
{
    /// <summary>picture, clip, sound, component, font, file, skeleton, armature, vector.</summary>
    [JsonRequired]
    public string? Type { get; set; }

    [JsonRequired]
    public string? Name { get; set; }

    public string? Id { get; set; }

    /// <summary>A picture's image.</summary>
    public string? Image { get; set; }

    /// <summary>A picture's stretchable middle [x, y, width, height] in its pixels; the borders keep their size.</summary>
    public int[]? Grid { get; set; }

    /// <summary>The file of a sound, data file, skeleton, armature or vector animation, copied beside the description.</summary>
    public string? File { get; set; }

    /// <summary>Branch name to the name of the item that replaces this one under that branch.</summary>
    public Dictionary<string, string> Variants { get; set; } = [];

    public List<string> Frames { get; set; } = [];

    public int Interval { get; set; } = 100;

    public bool Loop { get; set; } = true;

    public int Size { get; set; }

    public int LineHeight { get; set; }

    /// <summary>A picture font's characters and their images.</summary>
    public Dictionary<string, string> Glyphs { get; set; } = [];

    /// <summary>component, button, progressBar, slider or scrollBar.</summary>
    public string? Kind { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public List<UiControllerSource> Controllers { get; set; } = [];

    public List<UiChildSource> Children { get; set; } = [];

    /// <summary>A component's named, timed sets of tweens on its children.</summary>
    public List<UiTransitionSource> Transitions { get; set; } = [];
}

public sealed class UiControllerSource
{
    public string? Name { get; set; }

    public List<string> Pages { get; set; } = [];

    public int Selected { get; set; }
}

public sealed class UiTransitionSource
{
    public string? Name { get; set; }

    public List<UiTransitionItemSource> Items { get; set; } = [];
}

/// <summary>One step of a transition; times in milliseconds, values a number or [x, y] as the property takes.</summary>
public sealed class UiTransitionItemSource
{
    /// <summary>A child's name; none for the component itself.</summary>
    public string? Target { get; set; }

    /// <summary>x, y, position, width, height, size, alpha or scale.</summary>
    public string? Property { get; set; }

    public int Time { get; set; }

    /// <summary>0 sets the value at <see cref="Time"/>.</summary>
    public int Duration { get; set; }

    /// <summary>linear, quadIn, quadOut (the default), ..., bounceInOut.</summary>
    public string? Ease { get; set; }

    public JsonElement? From { get; set; }

    public JsonElement? To { get; set; }
}
