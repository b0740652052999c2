/*
 * Exercises the larger widgets mostly by moving a pointer frame by frame and comparing positions,
 * sizes and recorded quads with figures worked out from the layout. Box builds plain children to
 * serve as content, grips and bars, and Pointer sets the mouse and runs one Step. The button state
 * lasts between Pointer calls, so a run of calls with the button down is one drag, and a test must
 * release before it starts another press.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Ui.Filters;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui;

/// <summary>Scroll panes, sliders, filters and render textures on a headless World, driven by the frame's input.</summary>
public class UiWidgetTests
{
    /// <summary>
    /// Children are drawn in the order they are added, so the order of Box calls decides the order
    /// of the quads. The name matters where a widget looks up its parts by it, as scroll bars and
    /// sliders do.
    /// </summary>
    private static UiGraph Box(UiTestWorld t, UiComponent parent, float x, float y, float w, float h, string name = "")
    {
        var g = new UiGraph(t.Toolkit) { Name = name };
        g.SetPosition(x, y);
        g.SetSize(w, h);
        parent.AddChild(g);
        return g;
    }

    /// <summary>
    /// Takes y from the top, in design units that equal pixels in the default window. The first
    /// call with down set is the press, and later ones drag.
    /// </summary>
    private static void Pointer(UiTestWorld t, float x, float y, bool down)
    {
        t.World.Input.SetMouse(new Vector2(x, t.World.ScreenHeight - y));
        t.World.Input.SetMouseButton(0, down);
        t.World.Step();
    }

    [Fact]
    public void ATextGivenItsTextHeightShowsEveryWordWhole()
    {
        using var t = new UiTestWorld();
        // Headless glyphs are half the font size wide: 12 characters fit the width.
        var text = new UiText(t.Toolkit) { Text = "echo: hello there world", FontSize = 20 };
        text.SetSize(120, 20);
        t.Toolkit.Screen.Root.AddChild(text);

        // The text wraps into two lines of 20. The height comes from the wrapped text and not from
        // the box, which is still 20 high.
        Assert.Equal(40, text.TextHeight);
        text.SetSize(120, text.TextHeight);
        t.World.Step();

        Assert.Equal(["echo: hello", "there world"], t.Backend.HeadlessRenderer.Texts);
    }

    [Fact]
    public void AScrollPaneDragsTurnsAndClipsWithinItsContent()
    {
        using var t = new UiTestWorld();
        var pane = new UiComponent(t.Toolkit);
        pane.SetPosition(100, 100);
        pane.SetSize(200, 200);
        t.Toolkit.Screen.Root.AddChild(pane);
        var scroll = pane.EnableScrolling(UiScrollDirection.Vertical);
        // Ten rows of 100 make 1000 of content in a view of 200, so the position can run from 0 to
        // 800.
        for (var i = 0; i < 10; i++) Box(t, pane, 0, i * 100, 200, 100, "row" + i);
        var button = new UiButton(t.Toolkit);
        button.SetPosition(0, 950);
        button.SetSize(50, 50);
        pane.AddChild(button);

        Pointer(t, 150, 250, true);
        Pointer(t, 150, 150, true);   // dragged up by 100: the content follows
        Assert.Equal(100, scroll.ScrollY);
        Pointer(t, 150, -2000, true);  // far past the end: held at the last row
        Assert.Equal(800, scroll.ScrollY);
        Pointer(t, 150, -2000, false);
        Pointer(t, 150, 5000, false);  // no press, no drag
        Assert.Equal(800, scroll.ScrollY);

        t.World.Input.SetMouse(new Vector2(150, t.World.ScreenHeight - 150));
        t.World.Input.AddMouseWheel(2);
        t.World.Step();
        // Turning the wheel up moves back towards the start, by WheelStep for each unit; the next
        // turn of 100 stops at 0.
        Assert.Equal(800 - 2 * UiScrollPane.WheelStep, scroll.ScrollY);
        t.World.Input.AddMouseWheel(100);
        t.World.Step();
        Assert.Equal(0, scroll.ScrollY);
        Assert.Equal(0, scroll.ScrollX);

        // Only what lies inside the pane's box is drawn, moved by the position; hits follow the same rules.
        scroll.ScrollY = 850;
        Assert.Equal(800, scroll.ScrollY);
        t.World.Step();
        // At 800 only the rows at 800 and 900 are in view, drawn at 100 and 200 because the pane
        // itself starts at 100. The button has no face and so adds no quad.
        Assert.Equal([100, 200], t.Backend.HeadlessRenderer.Quads.Select(q => q.Destination.Y));
        // The button sits at 950 in the content, so it now shows at 100 + 950 - 800 = 250, and a
        // press at 260 finds it.
        Assert.Same(button, t.Toolkit.Screen.ObjectAt(new Vector2(110, t.World.ScreenHeight - 260)));
        scroll.ScrollY = 0;
        // Unscrolled, the button would lie at 1050..1100. The point is inside that but outside the
        // pane, which ends at 300, so nothing is hit.
        Assert.Null(t.Toolkit.Screen.ObjectAt(new Vector2(110, t.World.ScreenHeight - 1060)));

        // Content that shrinks pulls the position back with it.
        scroll.ScrollY = 800;
        // Leaves three rows, 300 of content in a view of 200, so the position must fall to 100
        // without waiting for a Step.
        foreach (var row in pane.Children.Skip(3)) row.Visible = false;
        Assert.Equal(100, scroll.ScrollY);
    }

    [Fact]
    public void ScrollBarsShowThePositionAndTheShareInView()
    {
        using var t = new UiTestWorld();
        var pane = new UiComponent(t.Toolkit);
        pane.SetSize(100, 100);
        var scroll = pane.EnableScrolling(UiScrollDirection.Both);
        Box(t, pane, 0, 0, 400, 200);
        var bar = new UiScrollBar(t.Toolkit);
        bar.SetSize(10, 100);
        var grip = Box(t, bar, 0, 0, 10, 10, UiScrollBar.GripChild);
        // Only the pane is added to the screen, yet the bar is laid out and takes presses below,
        // so assigning it is enough to attach it.
        scroll.VerticalBar = bar;
        t.Toolkit.Screen.Root.AddChild(pane);

        scroll.PercentY = 1;
        t.World.Step();
        Assert.Equal((0.5f, 1f), (bar.ViewShare, bar.Position));
        // Half the content is in view, so the grip takes half of the bar's 100. That leaves 50 of
        // travel, and at the end of the content the grip sits at 50.
        Assert.Equal((50, 50), (grip.Height, grip.Y));
        // The bar is set against the pane's right edge: 100 - 10.
        Assert.Equal(90, bar.X);
        bar.Position = 0.5f;
        Assert.Equal(50, scroll.ScrollY);
        Assert.Throws<ArgumentOutOfRangeException>(() => scroll.ScrollTo(float.NaN, 0));

        // Dragging the bar moves its grip with the pointer: half the grip's travel (50) is half the content past the view.
        Pointer(t, 95, 60, true);
        // The press at 60 lands on the grip, which covers 25..75 at this position, so nothing
        // jumps.
        Assert.Equal(50, scroll.ScrollY);
        // Moving up by 25 brings the grip from 25 to 0, the start of the content.
        Pointer(t, 95, 35, true);
        Assert.Equal(0, scroll.ScrollY);
        Pointer(t, 95, 300, true);
        Assert.Equal(100, scroll.ScrollY);
        Pointer(t, 95, 300, false);
    }

    [Fact]
    public void ASliderFollowsThePointerWithinItsRange()
    {
        using var t = new UiTestWorld();
        var slider = new UiSlider(t.Toolkit) { Min = 10, Max = 20 };
        slider.SetPosition(100, 100);
        slider.SetSize(300, 40);
        // The bar's width when full, 200, is the track; the slider later shortens the bar to show
        // the value. On screen the track runs from 150 to 350.
        var bar = Box(t, slider, 50, 10, 200, 20, UiSlider.BarChild);
        var grip = Box(t, slider, 0, 0, 20, 40, UiSlider.GripChild);
        t.Toolkit.Screen.Root.AddChild(slider);
        var changes = new List<double>();
        slider.Changed += () => changes.Add(slider.Value);

        Pointer(t, 200, 120, true);    // the track starts at 150: a quarter of 200
        Assert.Equal(12.5, slider.Value);
        // The bar is filled to a quarter, 50, and the grip is centred on its end: 50 + 50 - 20 / 2
        // = 90.
        Assert.Equal((50, 90), (bar.Width, grip.X));
        Pointer(t, 0, 120, true);      // before the track
        Pointer(t, 900, 120, true);    // past it
        Pointer(t, 900, 120, false);
        Pointer(t, 200, 600, true);    // a press elsewhere moves nothing
        // The release and the press outside the slider add no entry, as neither changes the value.
        Assert.Equal([12.5, 10, 20], changes);
        Assert.Equal(200, bar.Width);

        slider.WholeNumbers = true;
        slider.Value = 14.4;
        Assert.Equal(14, slider.Value);
        slider.Min = 0.2;
        slider.Max = 0.6;
        // The new range holds no whole number, so the limit wins over rounding and the value is
        // 0.6, not 1.
        Assert.Equal(0.6, slider.Value);
        // Values set by code, or moved by a new Min or Max, raise no Changed; it fires only for
        // the pointer.
        Assert.Equal(3, changes.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = double.NaN);
    }

    [Fact]
    public void FiltersAndRenderTexturesReachTheRendererInOrder()
    {
        using var t = new UiTestWorld();
        var root = t.Toolkit.Screen.Root;
        var outer = new UiColorFilter { Saturation = -1 };
        var group = new UiComponent(t.Toolkit) { Filter = outer };
        group.SetSize(720, 1280);
        root.AddChild(group);
        var inner = Box(t, group, 0, 0, 10, 10);
        inner.Filter = new UiColorFilter { Brightness = 0.5f };
        var blurred = Box(t, group, 20, 0, 10, 10);
        blurred.Filter = new UiBlurFilter { Radius = 3 };
        Box(t, root, 40, 0, 10, 10);

        var target = new RenderTexture(16, 8) { Name = "shot" };
        var source = new UiComponent(t.Toolkit);
        source.SetPosition(300, 300);
        Box(t, source, 2, 2, 4, 4);
        // Pairs the target with a source that is not on the screen; the drawing itself happens in
        // the next Step, before the screen's own.
        t.Toolkit.RenderInto(target, source);
        var picture = new UiPicture(t.Toolkit) { Texture = target };
        picture.SetPosition(60, 0);
        picture.SetSize(32, 16);
        root.AddChild(picture);
        t.World.Step();

        var quads = t.Backend.HeadlessRenderer.Quads;
        Assert.Equal(5, quads.Count);
        // The source stands at (300, 300), but its position is left out, so its child lands at (2,
        // 2) in the target.
        Assert.Equal((target, new RectF(2, 2, 4, 4)), (quads[0].Target, quads[0].Destination));
        // A child's colour filter is applied first and its parent's to the result; swapping the
        // two would give another matrix.
        var both = outer.Matrix.After(((UiColorFilter)inner.Filter).Matrix);
        Assert.Equal(both, quads[1].Filter);
        // Without saturation, pure red turns into a grey of about 54 of 255.
        Assert.InRange(outer.Matrix.Apply(Color.Red).R8, 53, 55);
        // The blur has no colour matrix of its own, so the quad carries the group's matrix next to
        // its radius of 3.
        Assert.Equal((outer.Matrix, 3f), (quads[2].Filter, quads[2].Blur));
        // Outside the group no filter applies, and a null Target means the quad went to the
        // screen.
        Assert.Equal((null, 0f, (RenderTexture?)null), (quads[3].Filter, quads[3].Blur, quads[3].Target));
        Assert.Same(target, quads[4].Shown);

        Assert.Contains("headless backend draws none", Assert.Throws<NotSupportedException>(() => t.Backend.Renderer.ReadPixels(target)).Message);
        target.Destroy();
        t.World.Step();
        // Two of the five quads go: the one drawn into the target and the picture that showed it.
        Assert.Equal(3, t.Backend.HeadlessRenderer.Quads.Count);
        Assert.Null(t.Toolkit.RenderSource(target));
        Assert.Throws<ObjectDisposedException>(() => t.Toolkit.RenderInto(target, source));
    }
}
