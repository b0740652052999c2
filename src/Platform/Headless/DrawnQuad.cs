using Tamber.Platform.Assets;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Headless;

/// <summary>One textured or filled rectangle that the headless renderer was asked to draw (no texture: a fill).</summary>
public readonly record struct DrawnQuad(Texture? Texture, RectF Source, RectF Destination, Color Color);
