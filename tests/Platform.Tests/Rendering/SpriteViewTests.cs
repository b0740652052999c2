/*
 * Checks where sprites land, in what order they are drawn and how cameras change both place and
 * target. Each test builds a scene in a default headless world, steps it and reads the recorded
 * quads, stepping again after a change. Scene units count from the screen's centre with y upwards,
 * and window pixels from the top left with y downwards. An upright sprite is checked by its
 * destination rectangle, a turned one by single points of its quad.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Tests.Rendering;

public sealed class SpriteViewTests
{
    private static readonly Texture s_sheet = new(8, 8, new byte[256]);

    private static HeadlessRenderer Renderer(World world) => ((HeadlessBackend)world.Backend).HeadlessRenderer;

    [Fact]
    public void DrawsTheSpriteRectangleAtThePlacementThroughItsAncestors()
    {
        using var world = new World(); // 720 x 1280: the centre is (360, 640)
        var parent = world.Scene.Create("parent");
        parent.LocalPosition = new Vector3(100, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var obj = world.Scene.Create("ship", parent);
        // The parent's scale also stretches this offset: 100 + 2 * 10 = 120 across and 2 * 20 = 40
        // up.
        obj.LocalPosition = new Vector3(10, 20, 0);
        obj.LocalScale = new Vector3(1, 1.5f, 1);
        var sprite = new SpriteFrame { Texture = s_sheet, Rect = new RectF(2, 2, 4, 2) };
        obj.AddComponent(new SpriteView { Sprite = sprite, Tint = Color.Yellow });

        world.Step();

        var quad = Assert.Single(Renderer(world).Quads);
        Assert.Same(s_sheet, quad.Texture);
        Assert.Equal(sprite.Rect, quad.Source);
        // At (120, 40) scaled (2, 3): 8 x 6 pixels centred there, y downwards on screen.
        Assert.Equal(new RectF(476, 597, 8, 6), quad.Destination);
        Assert.Equal(Color.Yellow, quad.Color);
    }

    [Fact]
    public void ThePivotSitsOnThePosition()
    {
        using var world = new World();
        var sprite = new SpriteFrame { Texture = s_sheet, Rect = new RectF(0, 0, 8, 8), Pivot = Vector2.Zero };
        world.Scene.Create("s").AddComponent(new SpriteView { Sprite = sprite });
        world.Step();
        // A pivot of (0, 0) is the sprite's top left corner: it sits on the centre, and the sprite
        // reaches right and down from there.
        Assert.Equal(new RectF(360, 640, 8, 8), Renderer(world).Quads[0].Destination);
    }

    [Fact]
    public void NothingIsDrawnForAnEmptySlotAMissingTextureOrAnInactiveObject()
    {
        using var world = new World();
        world.Scene.Create("empty").AddComponent<SpriteView>();
        // This view has a sprite whose texture is missing, whereas the one before has no sprite at
        // all.
        world.Scene.Create("stripped").AddComponent(new SpriteView { Sprite = new SpriteFrame() });
        var hidden = world.Scene.Create("hidden");
        hidden.AddComponent(new SpriteView { Sprite = SpriteFrame.Whole(s_sheet) });
        hidden.ActiveSelf = false;

        world.Step();

        Assert.Equal(0, Renderer(world).DrawCalls);
    }

    [Fact]
    public void ATurnedOrMirroredSpriteIsDrawnThroughATransformThatComposesItsAncestors()
    {
        using var world = new World();
        var parent = world.Scene.Create("parent");
        parent.LocalPosition = new Vector3(100, 0, 0);
        parent.LocalRotation = 90;
        var obj = world.Scene.Create("ship", parent);
        obj.LocalPosition = new Vector3(10, 0, 0);
        obj.LocalScale = new Vector3(2, 1, 1);
        var sprite = new SpriteFrame { Texture = s_sheet, Rect = new RectF(0, 0, 4, 2) };
        var view = new SpriteView { Sprite = sprite };
        obj.AddComponent(view);

        world.Step();

        // Turned a quarter counter-clockwise about (100, 0), the child sits 10 units above it: window (460, 630).
        // Its width (8 units after the scale) now runs upwards on the screen, its height (2) to the right.
        var quad = Assert.Single(Renderer(world).Quads);
        // For a turned sprite the destination stays in the sprite's own pixels, and the transform
        // carries it to the window. PointAt takes fractions of the quad and gives window
        // positions.
        Assert.Equal(new RectF(0, 0, 4, 2), quad.Destination);
        // The top left corner is 4 left of and 1 above the sprite's centre; a quarter turn
        // counter-clockwise makes that 1 left and 4 below, so (460 - 1, 630 + 4).
        AssertNear(new Vector2(459, 634), quad.PointAt(0, 0));
        AssertNear(new Vector2(459, 626), quad.PointAt(1, 0));
        AssertNear(new Vector2(461, 634), quad.PointAt(0, 1));

        view.FlipX = true;
        world.Step();
        // Mirroring swaps the two ends of the width, so the first corner is now where the (1, 0)
        // corner was.
        AssertNear(new Vector2(459, 626), Renderer(world).Quads[0].PointAt(0, 0));
    }

    [Fact]
    public void DrawablesAreDrawnByLayerThenOrderThenSceneOrder()
    {
        using var world = new World();
        // Gives each sprite a texture of its own, whose name identifies its quad in the draw
        // order.
        Texture Sprite(string name, int layer, int order)
        {
            var texture = new Texture(1, 1, new byte[4]) { Name = name };
            world.Scene.Create(name).AddComponent(new SpriteView { Sprite = SpriteFrame.Whole(texture), SortLayer = layer, SortOrder = order });
            return texture;
        }
        Sprite("front", 1, 0);
        Sprite("back", -1, 5);
        Sprite("middle-b", 0, 2);
        Sprite("middle-a", 0, 2);
        Sprite("middle-first", 0, -7);

        world.Step();

        // "back" comes first in spite of its order of 5, since the layer decides before the order.
        // The two middle sprites tie on both and keep the order in which they were created, not
        // that of their names.
        Assert.Equal(["back", "middle-first", "middle-b", "middle-a", "front"], Renderer(world).Quads.Select(q => q.Texture!.Name));
    }

    [Fact]
    public void ACameraMovesTurnsAndZoomsThePlane_AndOneWithARenderTextureDrawsTheSceneIntoIt()
    {
        using var world = new World();
        var ship = world.Scene.Create("ship");
        ship.LocalPosition = new Vector3(50, 0, 0);
        ship.AddComponent(new SpriteView { Sprite = new SpriteFrame { Texture = s_sheet, Rect = new RectF(0, 0, 4, 4) } });
        // Two characters of 5 by a height of 10: centred on (32, 16) in the render texture, the
        // text starts at (27, 11).
        var label = new TextView { Text = "hi", Size = 10 };
        world.Scene.Create("label").AddComponent(label);
        var eye = world.Scene.Create("eye");
        eye.LocalPosition = new Vector3(50, 0, 0);
        eye.LocalRotation = 90;
        // Without a Target this camera draws to the screen.
        var camera = new SceneCamera { Zoom = 2 };
        eye.AddComponent(camera);
        var target = new RenderTexture(64, 32) { Name = "minimap" };
        var second = new SceneCamera { Target = target };
        world.Scene.Create("second").AddComponent(second);

        world.Step();

        var quads = Renderer(world).Quads;
        // One ship seen by two cameras gives two quads.
        Assert.Equal(2, quads.Count);
        // Into the render texture first: the ship 50 units right of its centre (32, 16), one unit a pixel.
        Assert.Same(target, quads[0].Target);
        // The ship's centre is at 32 + 50 = 82, less half its size of 4. That is beyond the 64
        // pixel wide texture, yet the quad is still recorded.
        AssertNear(new Vector2(80, 14), quads[0].PointAt(0, 0));
        // On the screen the camera sits on the ship: the ship is at the centre, twice its size, turned a quarter clockwise.
        Assert.Null(quads[1].Target);
        AssertNear(new Vector2(360, 640), quads[1].PointAt(0.5f, 0.5f));
        // Turning the camera counter-clockwise turns the picture clockwise: the corner 4 left and
        // 4 up, after the zoom, moves to 4 right and 4 up.
        AssertNear(new Vector2(364, 636), quads[1].PointAt(0, 0));
        AssertNear(new Vector2(364, 644), quads[1].PointAt(1, 0));
        // Text goes through the cameras too: centred in the render texture, and on the screen 50 units to the
        // camera's left, so 100 pixels above the centre once turned.
        AssertNear(new Vector2(27, 11), Renderer(world).PositionOf("hi")!.Value);
        // With this camera off, the text found by name is the one on the screen.
        second.Enabled = false;
        world.Step();
        var text = Renderer(world).PositionOf("hi")!.Value;
        // The position is a corner of the turned text, not its centre. At twice its size the text
        // is 20 x 20, so that corner is about 14.1 pixels from the centre, just within 15.
        Assert.True(Vector2.Distance(new Vector2(360, 540), text) < 15, $"text at {text}");

        // With no camera enabled the plane is drawn plainly: one unit a pixel, the origin at the
        // screen's centre, so the ship starts at 360 + 50 - 2 = 408.
        camera.Enabled = false;
        world.Step();
        Assert.Equal(new RectF(408, 638, 4, 4), Renderer(world).Quads.Single().Destination);
        Assert.Equal(label.Text, Renderer(world).Texts.Single());
    }

    /// <summary>
    /// Compares by distance because a rotation leaves small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, drawn at {actual}");
}
