/*
 * Checks the quad a UiImageView gives for a sprite in a box, a box without a sprite and a sprite
 * without a box. Each test builds a small scene in a default world, steps it once and reads the
 * headless renderer. Scene positions count from the centre of a 720 x 1280 screen with y upwards,
 * while quads count from the top left with y downwards.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Layout;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Tests.Layout;

public sealed class UiImageViewTests
{
    /// <summary>
    /// The cast relies on a world made without options having a headless backend.
    /// </summary>
    private static HeadlessRenderer Renderer(World world) => ((HeadlessBackend)world.Backend).HeadlessRenderer;

    [Fact]
    public void StretchesTheSpriteOverItsBoxTintedByTheColour()
    {
        using var world = new World();
        var texture = new Texture(16, 16, new byte[1024]);
        var obj = world.Scene.Create("button");
        obj.LocalPosition = new Vector3(10, 20, 0);
        obj.AddComponent(new RectBox { Width = 200, Height = 100 });
        var sprite = new SpriteFrame { Texture = texture, Rect = new RectF(0, 8, 16, 8) };
        obj.AddComponent(new UiImageView { Sprite = sprite, Color = Color.Red });

        world.Step();

        var quad = Assert.Single(Renderer(world).Quads);
        Assert.Same(texture, quad.Texture);
        Assert.Equal(sprite.Rect, quad.Source);
        // (10, 20) from the centre (360, 640) is (370, 620) on screen; half the box, 100 x 50, off
        // that gives (270, 570).
        Assert.Equal(new RectF(270, 570, 200, 100), quad.Destination);
        Assert.Equal(Color.Red, quad.Color);
    }

    [Fact]
    public void WithoutASpriteTheBoxIsFilledWithTheColour()
    {
        using var world = new World();
        var panel = world.Scene.Create("panel");
        panel.AddComponent(new RectBox { Width = 720, Height = 1280 });
        var child = world.Scene.Create("bar", panel);
        child.LocalPosition = new Vector3(0, -600, 0);
        child.LocalScale = new Vector3(0.5f, 1, 1);
        child.AddComponent(new RectBox { Width = 400, Height = 20 });
        child.AddComponent(new UiImageView { Color = Color.Black });

        world.Step();

        // The panel has a box but no image view, so only the bar draws.
        var quad = Assert.Single(Renderer(world).Quads);
        Assert.Null(quad.Texture);
        // The scale halves the width to 200, so x = 360 - 100. The bar's centre is at 640 + 600 =
        // 1240, less half its height of 20.
        Assert.Equal(new RectF(260, 1230, 200, 20), quad.Destination);
        Assert.Equal(Color.Black, quad.Color);
    }

    [Fact]
    public void WithoutABoxTheSpriteKeepsItsPixelSize()
    {
        using var world = new World();
        var sprite = SpriteFrame.Whole(new Texture(4, 2, new byte[32]));
        world.Scene.Create("icon").AddComponent(new UiImageView { Sprite = sprite });
        world.Step();
        // The 4 x 2 pixels are centred on (360, 640).
        Assert.Equal(new RectF(358, 639, 4, 2), Renderer(world).Quads[0].Destination);
    }
}
