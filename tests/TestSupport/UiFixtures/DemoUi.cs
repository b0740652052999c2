using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.TestSupport.UiFixtures;

/// <summary>Finds the player's UI objects by name and presses them through the headless backend's input.</summary>
public static class DemoUi
{
    /// <summary>The first shown object of that name under the UI root, searched depth first, or null.</summary>
    public static UiObject? Find(World world, string name) => Find(world.Singleton<UiToolkit>().Screen.Root, name);

    public static UiObject Get(World world, string name) => Find(world, name) ?? throw new InvalidOperationException($"The UI shows no object '{name}'.");

    private static UiObject? Find(UiComponent parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (!child.Visible || child.IsDisposed) continue;
            if (child.Name == name) return child;
            if (child is UiComponent component && Find(component, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The window pixel (from the top left) at the middle of a UI object.</summary>
    public static Vector2 WindowPixelOf(World world, UiObject target)
    {
        var r = WindowRectOf(world, target);
        return new(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>The window pixels (from the top left) a UI object's box covers.</summary>
    public static RectF WindowRectOf(World world, UiObject target)
    {
        var screen = world.Singleton<UiToolkit>().Screen;
        var at = Vector2.Zero;
        for (UiObject? o = target; o != null; o = o.Parent) at += new Vector2(o.X, o.Y);
        var from = screen.ToWindow(at);
        return new(from.X, from.Y, target.Width * screen.Scale, target.Height * screen.Scale);
    }

    /// <summary>Presses and releases the mouse on the middle of the object, a frame each.</summary>
    public static void Click(World world, UiObject target)
    {
        var pixel = WindowPixelOf(world, target);
        world.Input.SetMouse(new Vector2(pixel.X, world.ScreenHeight - pixel.Y));
        world.Input.SetMouseButton(0, true);
        world.RunFrame();
        world.Input.SetMouseButton(0, false);
        world.RunFrame();
    }

    /// <summary>One press of the back key: held for a frame, then let go.</summary>
    public static void Back(World world)
    {
        world.Input.SetKey(Key.Escape, true);
        world.RunFrame();
        world.Input.SetKey(Key.Escape, false);
        world.RunFrame();
    }
}
