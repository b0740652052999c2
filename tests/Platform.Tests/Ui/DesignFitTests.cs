using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Layout;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Tests.Ui;

public sealed class DesignFitTests
{
    private static readonly Vector2 s_design = new(720, 1280);

    /// <summary>Window, mode, then the scale, the window pixel of the design's corner and the laid-out size in design units.</summary>
    public static TheoryData<int, int, DesignMatch, float, Vector2, Vector2> Fits => new()
    {
        { 405, 720, DesignMatch.Both, 0.5625f, Vector2.Zero, s_design },
        { 800, 600, DesignMatch.Both, 0.46875f, new(231.25f, 0), s_design },
        { 1920, 1080, DesignMatch.Both, 0.84375f, new(656.25f, 0), s_design },
        { 300, 900, DesignMatch.Both, 0.41666666f, new(0, 183.33333f), s_design },
        { 800, 600, DesignMatch.Width, 1.1111111f, Vector2.Zero, new(720, 540) },
        { 300, 900, DesignMatch.Width, 0.41666666f, Vector2.Zero, new(720, 2160) },
        { 800, 600, DesignMatch.Height, 0.46875f, Vector2.Zero, new(1706.6666f, 1280) },
        { 1080, 2400, DesignMatch.Height, 1.875f, Vector2.Zero, new(576, 1280) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void DesignPointsMapToTheWindowAndBack(int width, int height, DesignMatch match, float scale, Vector2 origin, Vector2 size)
    {
        var fit = DesignFit.Of(new Vector2(width, height), s_design, match);

        Assert.Equal(scale, fit.Scale, 5);
        AssertNear(origin, fit.Origin);
        AssertNear(size, fit.Size);
        AssertNear(origin, fit.ToWindow(Vector2.Zero));
        AssertNear(origin + size * scale, fit.ToWindow(size));
        AssertNear(new Vector2(width, height) / 2, fit.ToWindow(size / 2));
        foreach (var p in new Vector2[] { new(0, 0), new(360, 640), new(719, 1279), new(-50, 2000) })
            AssertNear(p, fit.ToDesign(fit.ToWindow(p)));
        // Only a fitted design that leaves part of the window leaves bars; the fill modes cover it.
        Assert.Equal(match == DesignMatch.Both && origin != Vector2.Zero, fit.Bars);
        Assert.True(fit.Window.Right <= width + 0.01f && fit.Window.Bottom <= height + 0.01f);
    }

    [Fact]
    public void AWindowWithNoPixels_StillGivesAFiniteFit()
    {
        var fit = DesignFit.Of(Vector2.Zero, s_design, DesignMatch.Both);
        Assert.True(float.IsFinite(fit.Scale) && fit.Scale > 0);
        Assert.True(float.IsFinite(fit.ToDesign(new Vector2(5, 5)).X));
    }

    /// <summary>The scene, the UI and their input follow the window when it is resized, frame by frame.</summary>
    [Fact]
    public void TheSceneAndTheUiFollowALiveResize_AndNothingIsDrawnOnTheBars()
    {
        using var t = new UiTestWorld(405, 720);
        t.World.DesignSpace.Set(720, 1280, DesignMatch.Both);
        var texture = new Texture(10, 10, new byte[400]);
        var canvas = t.World.Scene.Create("canvas");
        var box = canvas.AddComponent<RectBox>();
        box.FillScreen = true;
        canvas.AddComponent<UiImageView>().Color = Color.Red;
        var ship = t.World.Scene.Create("ship");
        ship.LocalPosition = new Vector3(100, 0, 0);
        ship.AddComponent(new SpriteView { Sprite = SpriteFrame.Whole(texture) });
        var far = t.World.Scene.Create("far");
        far.LocalPosition = new Vector3(1000, 0, 0);
        far.AddComponent(new SpriteView { Sprite = SpriteFrame.Whole(texture) });
        var clicked = 0;
        var button = new Platform.Ui.Widgets.UiGraph(t.Toolkit) { X = 600, Y = 1200, Width = 100, Height = 60 };
        button.On(Platform.Ui.Events.UiEventTypes.Click, _ => clicked++);
        t.Toolkit.Screen.AddChild(button);

        t.World.Step();
        Assert.Equal(new RectF(0, 0, 405, 720), Fill(t));
        // Sprites centre on their position: the far one lies beyond the window, with no bar to keep it off.
        Assert.Equal([new RectF(255.9375f, 357.1875f, 5.625f, 5.625f), new RectF(762.1875f, 357.1875f, 5.625f, 5.625f)], Sprites(t, texture));

        t.Backend.ScreenWidth = 1920;
        t.Backend.ScreenHeight = 1080;
        t.World.Step();
        Assert.Equal((720f, 1280f), (box.Width, box.Height));
        Assert.Equal(new RectF(656.25f, 0, 607.5f, 1080), Fill(t));
        // The ship sits 100 design units right of the middle; the far one would be on a bar, so it is not drawn.
        Assert.Equal([new RectF(1040.1562f, 535.78125f, 8.4375f, 8.4375f)], Sprites(t, texture));

        // A click on the button's middle in the new window reaches it.
        var at = t.Toolkit.Screen.ToWindow(new Vector2(650, 1230));
        Assert.Equal(new Vector2(1204.6875f, 1037.8125f), at);
        var input = new Vector2(at.X, 1080 - at.Y);
        t.World.Input.SetMouse(input);
        t.World.Input.SetMouseButton(0, true);
        t.World.Step();
        t.World.Input.SetMouseButton(0, false);
        t.World.Step();
        Assert.Equal(1, clicked);
        Assert.Null(t.Toolkit.Screen.ObjectAt(new Vector2(100, 540)));
    }

    private static RectF Fill(UiTestWorld t) => t.Backend.HeadlessRenderer.Quads.First(q => q.Texture == null && q.Color == Color.Red).Destination;

    private static RectF[] Sprites(UiTestWorld t, Texture texture) =>
        [.. t.Backend.HeadlessRenderer.Quads.Where(q => q.Texture == texture).Select(q => q.Destination)];

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
