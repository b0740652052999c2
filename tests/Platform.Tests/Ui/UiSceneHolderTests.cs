/*
 * Checks that a scene object given to a UiSceneHolder is drawn in the holder's box instead of by
 * the scene, and goes back to the scene when the holder lets go. Each test builds its own headless
 * UiTestWorld and sets Target. Drawing is read from the renderer's recorded quads, so it needs a
 * World.Step first, while a change of holder shows in Target at once.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui;

public sealed class UiSceneHolderTests
{
    [Fact]
    public void AHeldSceneObject_IsDrawnOnceInsideTheHoldersBox_AndByTheSceneAgainWhenReleased()
    {
        using var t = new UiTestWorld();
        var texture = new Texture(10, 10, new byte[400]) { Name = "hero" };
        var hero = t.World.Scene.Create("hero");
        hero.AddComponent(new SpriteView { Sprite = SpriteFrame.Whole(texture) });
        var box = new UiComponent(t.Toolkit) { X = 100, Y = 200 };
        var holder = new UiSceneHolder(t.Toolkit) { X = 20, Y = 30, Width = 60, Height = 40, Alpha = 0.5f };
        box.AddChild(holder);
        t.Toolkit.Screen.AddChild(box);
        // Picks quads by texture and measures them after their transform, so a single entry proves
        // the object was not drawn by both scene and holder.
        RectF[] Drawn() => [.. t.Backend.HeadlessRenderer.Quads.Where(q => q.Texture == texture).Select(q => TransformStack.BoundsOf(q.Destination, q.Transform))];

        t.World.Step();
        Assert.Equal([new RectF(355, 635, 10, 10)], Drawn());

        holder.Target = hero;
        t.World.Step();
        // The window's centre (360, 640) lands on the box's centre (100 + 20 + 30, 200 + 30 + 20).
        Assert.Equal([new RectF(145, 245, 10, 10)], Drawn());
        Assert.Equal(0.5f, t.Backend.HeadlessRenderer.Quads.Single(q => q.Texture == texture).Color.A);

        // A part of the held object beyond the box is clipped away, as any UI object's drawing is.
        var far = t.World.Scene.Create("far", hero);
        // The box reaches only 30 to each side of its centre, so a child 200 to the right falls
        // wholly outside it.
        far.LocalPosition = new System.Numerics.Vector3(200, 0, 0);
        far.AddComponent(new SpriteView { Sprite = SpriteFrame.Whole(texture) });
        t.World.Step();
        Assert.Equal([new RectF(145, 245, 10, 10)], Drawn());
        // Has to go before the release: the scene does not clip to the box, so the child would add
        // a second rectangle to Drawn.
        t.World.Scene.DestroyImmediate(far);

        holder.Dispose();
        t.World.Step();
        Assert.Equal([new RectF(355, 635, 10, 10)], Drawn());
        Assert.Null(holder.Target);
    }

    [Fact]
    public void AnObjectTakenByAnotherHolder_LeavesTheFirst_AndADestroyedOneIsRefused()
    {
        using var t = new UiTestWorld();
        var obj = t.World.Scene.Create("obj");
        var first = new UiSceneHolder(t.Toolkit) { Target = obj };
        // Taking the object here clears the first holder's Target, which keeps an object to one
        // holder at a time.
        var second = new UiSceneHolder(t.Toolkit) { Target = obj };

        Assert.Null(first.Target);
        Assert.Same(obj, second.Target);

        var gone = t.World.Scene.Create("gone");
        t.World.Scene.DestroyImmediate(gone);
        Assert.Throws<ObjectDisposedException>(() => first.Target = gone);
    }
}
