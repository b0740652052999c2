using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Rendering;

/// <summary>
/// Looks at the scene's plane from its object: the object's position is the centre of the view, its rotation
/// turns the view, <see cref="Zoom"/> enlarges it. Without a <see cref="Target"/> it is the window's camera (the
/// first enabled one counts); with one, the scene is also drawn into that render texture, centred, one design unit
/// a pixel times the zoom. Without any camera the window shows the plane as laid out by the design fit.
/// </summary>
public sealed class SceneCamera : Component
{
    private float _zoom = 1;

    public float Zoom
    {
        get => _zoom;
        set => _zoom = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Zoom), $"A camera's zoom must be a finite number above 0, not {value}.");
    }

    /// <summary>Where the camera draws; null draws into the window.</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>From window pixels as the design fit lays the plane out, to the pixels of where this camera draws.</summary>
    internal Matrix3x2 View(in DesignFit fit)
    {
        var plane = ScenePlane.ToWindow(fit);
        Matrix3x2.Invert(plane, out var fromWindow);
        Matrix3x2.Invert(Owner.WorldMatrix, out var fromCamera);
        var lens = Matrix3x2.CreateScale(Zoom);
        if (Target is not { } target) return fromWindow * fromCamera * lens * plane;
        var intoTarget = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(target.Width / 2f, target.Height / 2f);
        return fromWindow * fromCamera * lens * intoTarget;
    }
}
