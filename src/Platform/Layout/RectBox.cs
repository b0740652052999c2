using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Layout;

/// <summary>
/// The rectangle of a 2D scene object, centred on its parent's rectangle plus its local position
/// (y upwards). A box that fills the screen follows the screen size every frame.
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
    public Vector2 CenterOnScreen()
    {
        var parentBox = Owner.Parent?.GetComponent<RectBox>();
        var parentCenter = parentBox?.CenterOnScreen() ?? new Vector2(World.ScreenWidth / 2f, World.ScreenHeight / 2f);
        var p = Owner.LocalPosition;
        return parentCenter + new Vector2(p.X, -p.Y);
    }

    /// <summary>
    /// A <paramref name="width"/> x <paramref name="height"/> rectangle times the object's scale, centred
    /// on the object's box, or on the window when the object has none.
    /// </summary>
    public static RectF Place(SceneObject obj, float width, float height)
    {
        var center = obj.GetComponent<RectBox>()?.CenterOnScreen() ?? new Vector2(obj.World.ScreenWidth / 2f, obj.World.ScreenHeight / 2f);
        var w = width * MathF.Abs(obj.LocalScale.X);
        var h = height * MathF.Abs(obj.LocalScale.Y);
        return new RectF(center.X - w / 2, center.Y - h / 2, w, h);
    }

    private void FitScreen()
    {
        if (!FillScreen) return;
        Width = World.ScreenWidth;
        Height = World.ScreenHeight;
    }
}
