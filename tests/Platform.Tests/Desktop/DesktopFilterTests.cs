/*
 * Builds one screen holding all the drawing cases, shows it in a real window, reads the frame back
 * once and checks chosen pixels. The cases sit in separate areas, and the checks use design
 * coordinates directly as pixel coordinates. A component drawn into a render texture is checked
 * twice, through a picture on screen and by reading the texture itself. The texture is destroyed
 * only after that, to check what a read answers then.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Filters;
using Tamber.Platform.Ui.Widgets;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Desktop;

/// <summary>The UI's filters and render textures as the window draws them, checked at known pixels.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopFilterTests
{
    [Fact]
    public void ColourFiltersBlurAndRenderTexturesChangeTheDrawnPixels()
    {
        using var backend = new DesktopBackend(new DesktopOptions { Title = "filter test" });
        using var world = new World(new WorldOptions { Backend = backend });
        var toolkit = world.Singleton<UiToolkit>();
        var screen = toolkit.Screen;
        screen.SetDesignResolution(405, 720, DesignMatch.Width);
        // Adds to the screen root unless given a parent, in which case x and y are relative to
        // that parent.
        UiGraph Box(float x, float y, float size, Color color, UiComponent? parent = null)
        {
            var g = new UiGraph(toolkit) { Color = color };
            g.SetPosition(x, y);
            g.SetSize(size, size);
            (parent ?? screen.Root).AddChild(g);
            return g;
        }

        Box(0, 0, 100, Color.Red).Filter = new UiColorFilter { Saturation = -1 };
        Box(100, 0, 100, Color.FromRgba(0, 0, 255)).Filter = new UiColorFilter { Brightness = 0.5f };
        var tinted = new UiComponent(toolkit) { Filter = new UiColorFilter { Saturation = -1 } };
        tinted.SetSize(405, 720);
        screen.Root.AddChild(tinted);
        Box(200, 0, 100, Color.FromRgba(0, 255, 0), tinted).Filter = new UiColorFilter { Brightness = -1 };
        var blurred = new UiComponent(toolkit) { Filter = new UiBlurFilter { Radius = 10 } };
        // The white square sits at 50, 50 inside this, so on screen it covers 150 to 250 across
        // and 200 to 300 down, which leaves 50 free on each side for the blur to spread into.
        blurred.SetPosition(100, 150);
        blurred.SetSize(200, 200);
        screen.Root.AddChild(blurred);
        Box(50, 50, 100, Color.White, blurred);
        var sharp = Box(100, 400, 100, Color.White);
        var pane = new UiComponent(toolkit);
        pane.SetPosition(300, 400);
        pane.SetSize(100, 100);
        screen.Root.AddChild(pane);
        // Content 300 high in a pane of 100 gives it something to scroll; scrolled by 150, the
        // green square at 150 lands on the pane's top edge.
        Box(0, 0, 100, Color.Red, pane).SetSize(100, 300);
        Box(0, 150, 20, Color.FromRgba(0, 255, 0), pane);
        pane.EnableScrolling(UiScrollDirection.Vertical).ScrollY = 150;

        var target = new RenderTexture(50, 50) { Name = "shot", ClearColor = Color.FromRgba(0, 0, 255) };
        // The source is not added to the screen, and its position does not shift the drawing: its
        // square still lands in the texture's top left corner.
        var source = new UiComponent(toolkit);
        source.SetPosition(500, 500);
        source.SetSize(50, 50);
        Box(0, 0, 25, Color.FromRgba(0, 255, 0), source);
        toolkit.RenderInto(target, source);
        var picture = new UiPicture(toolkit) { Texture = target };
        picture.SetPosition(0, 600);
        picture.SetSize(100, 100);
        screen.Root.AddChild(picture);

        world.Step(3, 1.0 / 60);
        var frame = backend.ReadFrame();

        // 54 is red's luminance weight, about 0.2126, times 255.
        ColorChecks.AssertPixel(frame, 50, 50, 54, 54, 54);       // red, greyed: its luminance
        ColorChecks.AssertPixel(frame, 150, 50, 128, 128, 255);   // blue, brightened by half
        ColorChecks.AssertPixel(frame, 250, 50, 0, 0, 0);         // the inner filter first, then the outer one
        ColorChecks.AssertPixel(frame, 200, 250, 255, 255, 255);  // the middle of the blurred square stays white
        var edge = frame.GetPixel(150, 250).R8;
        Assert.InRange(edge, 60, 200);               // its edge is soft
        // This is 7 pixels outside the square's left edge at 150: some blur must reach it, but at
        // less than half strength.
        Assert.InRange(frame.GetPixel(143, 250).R8, 1, 127);
        ColorChecks.AssertPixel(frame, 120, 250, 0, 0, 0);        // and far outside it, nothing
        ColorChecks.AssertPixel(frame, 99, 450, 0, 0, 0);         // an unfiltered square keeps its hard edge
        ColorChecks.AssertPixel(frame, 101, 450, 255, 255, 255);
        ColorChecks.AssertPixel(frame, 310, 410, 0, 255, 0);      // scrolled by 150 inside the pane,
        ColorChecks.AssertPixel(frame, 350, 450, 255, 0, 0);
        ColorChecks.AssertPixel(frame, 350, 395, 0, 0, 0);        // and clipped to its box
        ColorChecks.AssertPixel(frame, 350, 505, 0, 0, 0);
        // The 50 wide texture is shown 100 wide at 0, 600, so 20, 620 reads its pixel 10, 10 in
        // the green square, and 80, 680 reads 40, 40 in the blue clear colour.
        ColorChecks.AssertPixel(frame, 20, 620, 0, 255, 0);       // the render texture, shown twice its size
        ColorChecks.AssertPixel(frame, 80, 680, 0, 0, 255);

        var pixels = backend.Renderer.ReadPixels(target);
        Assert.Equal((50, 50), (pixels.Width, pixels.Height));
        ColorChecks.AssertPixel(pixels, 10, 10, 0, 255, 0);
        ColorChecks.AssertPixel(pixels, 40, 40, 0, 0, 255);
        Assert.True(sharp.IsShown);

        target.Destroy();
        world.Step(2, 1.0 / 60);
        // Assert.Throws wants the exact type, so this tells a destroyed target from one never
        // drawn, although ObjectDisposedException derives from InvalidOperationException.
        Assert.Throws<ObjectDisposedException>(() => backend.Renderer.ReadPixels(target));
        Assert.Null(toolkit.RenderSource(target));
        var never = new RenderTexture(4, 4) { Name = "never drawn" };
        Assert.Contains("not been drawn", Assert.Throws<InvalidOperationException>(() => backend.Renderer.ReadPixels(never)).Message);
    }
}
