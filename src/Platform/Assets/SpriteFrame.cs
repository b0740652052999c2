using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Assets;

/// <summary>A rectangle of a texture, in pixels from the texture's top left, with a pivot (0..1 of the rectangle, from its top left).</summary>
public sealed class SpriteFrame : Asset
{
    /// <summary>None when the texture was stripped from the archive and not yet put back.</summary>
    public Texture? Texture { get; set; }

    public RectF Rect { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>A sprite showing the whole texture, pivot in the centre.</summary>
    public static SpriteFrame Whole(Texture texture, string name = "") =>
        new() { Name = name, Texture = texture, Rect = new RectF(0, 0, texture.Width, texture.Height) };
}
