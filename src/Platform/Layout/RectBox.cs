using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Layout;

/// <summary>
/// The rectangle of a 2D scene object in design units, centred on its parent's rectangle plus its local position
/// (y upwards); a root box is centred on the design space. A box that fills the screen follows the laid-out
/// part of the design space (<see cref="DesignFit"/>) every frame.
/// </summary>
public sealed class RectBox : Component
{
    public float Width { get; set; }

    public float Height { get; set; }

    public bool FillScreen { get; set; }

    public Vector2 Size => new(Width, Height);

    protected internal override void OnCreate() => FitScreen();

    protected internal override void OnFrame() => FitScreen();

    /// <summary>The box's centre in window pixels (origin top left), through its ancestors' boxes.</summary>
    public Vector2 CenterOnScreen() => CenterOnScreen(World.DesignFit);

    private Vector2 CenterOnScreen(DesignFit fit)
    {
        var parentBox = Owner.Parent?.GetComponent<RectBox>();
        var parentCenter = parentBox?.CenterOnScreen(fit) ?? fit.Center;
        var p = Owner.LocalPosition;
        return parentCenter + new Vector2(p.X, -p.Y) * fit.Scale;
    }

    /// <summary>
    /// A <paramref name="width"/> x <paramref name="height"/> rectangle (design units) times the object's scale, in
    /// window pixels, centred on the object's box, or on the design space when the object has none.
    /// </summary>
    public static RectF Place(SceneObject obj, float width, float height)
    {
        var fit = obj.World.DesignFit;
        var center = obj.GetComponent<RectBox>()?.CenterOnScreen(fit) ?? fit.Center;
        var w = width * MathF.Abs(obj.LocalScale.X) * fit.Scale;
        var h = height * MathF.Abs(obj.LocalScale.Y) * fit.Scale;
        return new RectF(center.X - w / 2, center.Y - h / 2, w, h);
    }

    private void FitScreen()
    {
        if (!FillScreen) return;
        var size = World.DesignFit.Size;
        Width = size.X;
        Height = size.Y;
    }
}
