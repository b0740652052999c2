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
        Assert.Equal(new RectF(360, 640, 8, 8), Renderer(world).Quads[0].Destination);
    }

    [Fact]
    public void NothingIsDrawnForAnEmptySlotAMissingTextureOrAnInactiveObject()
    {
        using var world = new World();
        world.Scene.Create("empty").AddComponent<SpriteView>();
        world.Scene.Create("stripped").AddComponent(new SpriteView { Sprite = new SpriteFrame() });
        var hidden = world.Scene.Create("hidden");
        hidden.AddComponent(new SpriteView { Sprite = SpriteFrame.Whole(s_sheet) });
        hidden.ActiveSelf = false;

        world.Step();

        Assert.Equal(0, Renderer(world).DrawCalls);
    }
}
