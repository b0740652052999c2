using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Headless;

/// <summary>
/// One textured or filled rectangle (or a model's box) that the headless renderer was asked to draw (no texture: a fill), with
/// the colour matrix and the blur of the layers in force, the transform that took <see cref="Destination"/> to
/// the target's pixels, and the render texture it went into (null: the screen).
/// </summary>
public readonly record struct DrawnQuad(Texture? Texture, RectF Source, RectF Destination, Color Color)
{
    public Matrix3x2 Transform { get; init; } = Matrix3x2.Identity;

    /// <summary>Where a point of <see cref="Destination"/> (0 to 1 across and down) landed in the target's pixels.</summary>
    public Vector2 PointAt(float across, float down) =>
        Vector2.Transform(new Vector2(Destination.X + across * Destination.Width, Destination.Y + down * Destination.Height), Transform);

    public ColorMatrix? Filter { get; init; }

    /// <summary>Radius of the innermost blur layer drawn into, 0 for none.</summary>
    public float Blur { get; init; }

    public RenderTexture? Target { get; init; }

    /// <summary>The render texture drawn, when the quad shows one.</summary>
    public RenderTexture? Shown { get; init; }

    /// <summary>The 3D model drawn into the quad's box, and how.</summary>
    public ModelData? Model { get; init; }

    public ModelPose? Pose { get; init; }
}
