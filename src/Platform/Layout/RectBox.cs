using System.Numerics;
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

    private void FitScreen()
    {
        if (!FillScreen) return;
        Width = World.ScreenWidth;
        Height = World.ScreenHeight;
    }
}
