using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Rendering;

/// <summary>
/// How a model is drawn into its box: scaled to fit a unit sphere at the origin (times <see cref="Scale"/>),
/// turned by <see cref="Rotation"/> (degrees about x, then y, then z), seen by a camera on the +z axis
/// <see cref="CameraDistance"/> away with a vertical field of view, and lit by one directional light over an ambient share.
/// </summary>
public sealed record ModelPose
{
    public Vector3 Rotation { get; init; }

    public float Scale { get; init; } = 1f;

    public float CameraDistance { get; init; } = 3f;

    public float FieldOfView { get; init; } = 45f;

    /// <summary>Where the light shines towards, in view space.</summary>
    public Vector3 LightDirection { get; init; } = new(-0.4f, -0.6f, -0.7f);

    /// <summary>The share of light every face gets, from 0 to 1.</summary>
    public float Ambient { get; init; } = 0.3f;

    /// <summary>What the box shows behind the model; clear by default.</summary>
    public Color Background { get; init; } = Color.Clear;
}
