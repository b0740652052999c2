using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Rendering;

/// <summary>Where the scene's plane (design units, origin at the design space's centre, y upwards) lies in the window.</summary>
public static class ScenePlane
{
    public static Matrix3x2 ToWindow(in DesignFit fit) => Matrix3x2.CreateScale(fit.Scale, -fit.Scale) * Matrix3x2.CreateTranslation(fit.Center);

    /// <summary>From a scene object's own space to window pixels, where its World fits the design.</summary>
    public static Matrix3x2 ToWindow(Scenes.SceneObject owner) => owner.WorldMatrix * ToWindow(owner.World.DesignFit);

    /// <summary>
    /// Where to draw a picture of <paramref name="size"/> (design units, rows downwards,
    /// its pivot a fraction of its size from the top left) at the origin of a plane that <paramref name="toWindow"/>
    /// takes to window pixels: an upright picture is a plain window rectangle; one turned or mirrored is drawn
    /// through a transform pushed here, and <paramref name="pushed"/> tells the caller to pop it after drawing. What
    /// cannot be <paramref name="stretched"/> as a rectangle (text) goes through a transform when scaled unevenly too.
    /// </summary>
    public static RectF Place(IRenderer renderer, in Matrix3x2 toWindow, Vector2 size, Vector2 pivot, bool flipX, bool flipY, bool stretched, out bool pushed)
    {
        // Picture rows run downwards and the plane's y upwards; a flip mirrors about the pivot.
        var picture = Matrix3x2.CreateTranslation(-pivot * size) * Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? 1 : -1) * toWindow;
        pushed = TransformStack.IsTurned(picture) || picture.M11 <= 0 || picture.M22 <= 0 || (!stretched && picture.M11 != picture.M22);
        if (pushed)
        {
            renderer.PushTransform(picture);
            return new RectF(0, 0, size.X, size.Y);
        }
        var origin = Vector2.Transform(Vector2.Zero, picture);
        return new RectF(origin.X, origin.Y, size.X * picture.M11, size.Y * picture.M22);
    }
}
