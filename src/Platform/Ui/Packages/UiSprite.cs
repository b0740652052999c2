namespace Tamber.Platform.Ui.Packages;

/// <summary>A rectangle of an atlas texture, in the atlas's pixels (origin top left).</summary>
public sealed record UiSprite(string Id, UiPackItem Atlas, int X, int Y, int Width, int Height);
