/*
 * Tests how the UI screen scales to the window and how mouse and touch input become button clicks.
 * The scaling tests read Scale and the root's size directly. The input tests give points in design
 * units, turn them into input positions with Design, feed them to World.Input and run a Step so
 * that the frame handles them. Most of these start from ShownBox, which puts the loading window on
 * the screen with its box showing and logs the clicks of its confirm button.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui;

public class UiScreenTests
{
    /// <summary>
    /// With DesignMatch.Width the scale is the window width over 720, and the root's height is the
    /// window height divided by that scale. For 1080 x 2400 that gives 1080 / 720 = 1.5 and 2400 /
    /// 1.5 = 1600, so the root is always 720 wide while its height varies.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1.0, 1280.0)]
    [InlineData(1080, 2400, 1.5, 1600.0)]
    [InlineData(1536, 2048, 2.1333333, 960.0)]
    [InlineData(360, 640, 0.5, 1280.0)]
    public void DesignResolutionMatchesTheScreenWidth(int width, int height, double scale, double rootHeight)
    {
        using var t = new UiTestWorld(width, height);
        var screen = t.Toolkit.Screen;
        screen.SetDesignResolution(720, 1280, DesignMatch.Width);
        Assert.Equal(scale, screen.Scale, 4);
        Assert.Equal(720, screen.Root.Width, 3);
        Assert.Equal(rootHeight, screen.Root.Height, 2);
    }

    [Fact]
    public void OtherMatchModesScaleByHeightOrToFit()
    {
        using var t = new UiTestWorld(1536, 2048);
        var screen = t.Toolkit.Screen;
        screen.SetDesignResolution(720, 1280, DesignMatch.Height);
        // By height the scale is 2048 / 1280 = 1.6.
        Assert.Equal(1.6, screen.Scale, 4);
        screen.SetDesignResolution(720, 1280, DesignMatch.Both);
        // Both takes the smaller of the two ratios, here 1.6 against 1536 / 720 = 2.13, so the
        // whole design area fits in the window.
        Assert.Equal(1.6, screen.Scale, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetDesignResolution(0, 1280, DesignMatch.Width));
    }

    [Fact]
    public void InputPositionsMapThroughScaleAndRootPosition()
    {
        using var t = new UiTestWorld(1080, 2400);
        var screen = t.Toolkit.Screen;
        // Input counts y up from the bottom and the UI counts it down from the top, so input (0,
        // 0) is the bottom-left corner: 2400 / 1.5 = 1600 units down.
        Assert.Equal(new Vector2(0, 1600), screen.FromInput(new Vector2(0, 0)));
        screen.Y = 240;
        // The root's Y is in window pixels and is taken off before scaling: window y 240 less 240
        // is 0, and x is 540 / 1.5 = 360.
        Assert.Equal(new Vector2(360, 0), screen.FromInput(new Vector2(540, 2400 - 240)));
    }

    [Fact]
    public void MouseClickReachesTheButtonUnderIt()
    {
        using var t = new UiTestWorld(1080, 2400);
        var view = t.View();
        t.Toolkit.Screen.Y = 240;
        t.Toolkit.Screen.AddChild(view);
        // The box with the buttons takes presses only on the "show" page of this controller; on
        // "hide" the same click reaches nothing.
        view.GetController("tips")!.SelectedPage = "show";
        var box = (UiComponent)view.GetChild("n8")!;
        var ok = (UiButton)box.GetChild("btn_confirm")!;
        var cancel = (UiButton)box.GetChild("btn_cancel")!;
        var clicks = new List<string>();
        ok.Clicked += () => clicks.Add("ok");
        cancel.Clicked += () => clicks.Add("cancel");

        // btn_confirm spans x 110..310, y 700..760 in design units.
        Click(t, new Vector2(200, 730));
        Assert.Equal(["ok"], clicks);
        Click(t, new Vector2(500, 730));
        Assert.Equal(["ok", "cancel"], clicks);

        Click(t, new Vector2(200, 600)); // on the box but not on a button
        Assert.Equal(2, clicks.Count);
        Assert.False(ok.IsDown);
    }

    [Fact]
    public void ClickPlaysTheButtonsSoundThroughTheHook()
    {
        using var t = new UiTestWorld();
        ShownBox(t);
        Click(t, new Vector2(200, 730));
        // The hook logs each request as name, extension and type, so this entry shows that the
        // click's sound was asked for through it.
        Assert.Contains("res/gui/ui_loading_click|.ogg|SoundClip", t.HookCalls);
        var source = t.Toolkit.Screen.Owner.GetComponent<Audio.SoundSource>()!;
        Assert.Same(t.ClickSound, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AnObjectOverAButton_LetsPressesThroughUntilItHasHandlersOfInput()
    {
        using var t = new UiTestWorld();
        var (view, _, clicks) = ShownBox(t);
        // Spans x 100..400 and y 690..790, so it lies over the confirm button and the point
        // pressed below.
        var cover = new UiGraph(t.Toolkit) { Name = "cover", X = 100, Y = 690, Width = 300, Height = 100 };
        view.AddChild(cover);

        Click(t, new Vector2(200, 730));
        Assert.Equal(["ok"], clicks);

        var covered = new List<string>();
        // Having a handler of an input event is what makes the cover a target. From here on it
        // takes the click and the button below gets none.
        cover.On(Platform.Ui.Events.UiEventTypes.Click, e => covered.Add(e.Sender.Name));
        Click(t, new Vector2(200, 730));
        Assert.Equal(["ok"], clicks);
        Assert.Equal(["cover"], covered);
        Assert.Same(cover, t.Toolkit.Screen.ObjectAt(Design(t, new Vector2(200, 730))));
    }

    [Fact]
    public void ACanceledTouch_LiftsTheButtonWithoutAClick_WhileAnotherFingerClicks()
    {
        using var t = new UiTestWorld();
        var (_, ok, clicks) = ShownBox(t);
        var on = Design(t, new Vector2(200, 730));

        // Each list holds the touches of one frame, so a Step must follow it before the next list
        // is set, or the Began stage would go unseen.
        t.World.Input.SetTouches([new Input.TouchPoint(1, on, Input.TouchStage.Began)]);
        t.World.Step();
        Assert.True(ok.IsDown);
        // Finger 1 is canceled in the same frame in which finger 2 goes down on the same button.
        // Only finger 2 later ends normally, so exactly one click is expected.
        t.World.Input.SetTouches([new Input.TouchPoint(1, on, Input.TouchStage.Canceled), new Input.TouchPoint(2, on, Input.TouchStage.Began)]);
        t.World.Step();
        t.World.Input.SetTouches([new Input.TouchPoint(2, on, Input.TouchStage.Ended)]);
        t.World.Step();

        Assert.Equal(["ok"], clicks);
        Assert.False(ok.IsDown);
    }

    [Fact]
    public void PressAndReleaseOnDifferentButtonsIsNoClick()
    {
        using var t = new UiTestWorld();
        var (view, ok, clicks) = ShownBox(t);
        Press(t, Design(t, new Vector2(200, 730)));
        Assert.True(ok.IsDown);
        Assert.Equal("down", ok.GetController("button")!.SelectedPage);
        // The release lands on the cancel button. A click needs press and release on the same
        // button, yet the first button must still return to its "up" page.
        Release(t, Design(t, new Vector2(500, 730)));
        Assert.Empty(clicks);
        Assert.Equal("up", ok.GetController("button")!.SelectedPage);

        view.GetController("tips")!.SelectedPage = "hide";
        Click(t, new Vector2(200, 730));
        Assert.Empty(clicks);
    }

    [Fact]
    public void RemovedAndClearedHandlersAreNotCalled()
    {
        using var t = new UiTestWorld();
        var (_, ok, clicks) = ShownBox(t);
        var extra = 0;
        void Extra() => extra++;
        ok.Clicked += Extra;
        Click(t, new Vector2(200, 730));
        ok.Clicked -= Extra;
        Click(t, new Vector2(200, 730));
        Assert.Equal(1, extra);
        Assert.Equal(2, clicks.Count);

        // Drops the handler that ShownBox added as well, so the count stays at 2 after a third
        // click.
        ok.ClearClickHandlers();
        Click(t, new Vector2(200, 730));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void TouchClicksLikeTheMouse()
    {
        using var t = new UiTestWorld();
        var (_, _, clicks) = ShownBox(t);
        var at = Design(t, new Vector2(200, 730));
        t.World.Input.SetTouches([new Input.TouchPoint(0, at, Input.TouchStage.Began)]);
        t.World.Step();
        t.World.Input.SetTouches([new Input.TouchPoint(0, at, Input.TouchStage.Ended)]);
        t.World.Step();
        Assert.Single(clicks);
    }

    /// <summary>
    /// Logs only the confirm button, so an empty list does not say whether the cancel button was
    /// clicked. The view is returned for tests that cover the box or change its page.
    /// </summary>
    private static (UiComponent View, UiButton Ok, List<string> Clicks) ShownBox(UiTestWorld t)
    {
        var view = t.View();
        t.Toolkit.Screen.AddChild(view);
        view.GetController("tips")!.SelectedPage = "show";
        var ok = (UiButton)((UiComponent)view.GetChild("n8")!).GetChild("btn_confirm")!;
        var clicks = new List<string>();
        ok.Clicked += () => clicks.Add("ok");
        return (view, ok, clicks);
    }

    /// <summary>The input position (origin bottom left, window pixels) of a design-unit point.</summary>
    private static Vector2 Design(UiTestWorld t, Vector2 design)
    {
        // ToWindow applies the scale and the root's position and counts y from the top, so only
        // the flip is left to do. In a 720 x 1280 window, design (200, 730) becomes input (200,
        // 550).
        var window = t.Toolkit.Screen.ToWindow(design);
        return new Vector2(window.X, t.World.ScreenHeight - window.Y);
    }

    /// <summary>
    /// Takes design units, while Press and Release take input positions that Design has already
    /// converted. Passing a design point straight to them would miss, as y runs the other way.
    /// </summary>
    private static void Click(UiTestWorld t, Vector2 design)
    {
        var at = Design(t, design);
        Press(t, at);
        Release(t, at);
    }

    /// <summary>
    /// Steps once with the button down, so that a frame sees the press before Release changes the
    /// state.
    /// </summary>
    private static void Press(UiTestWorld t, Vector2 at)
    {
        t.World.Input.SetMouse(at);
        t.World.Input.SetMouseButton(0, true);
        t.World.Step();
    }

    private static void Release(UiTestWorld t, Vector2 at)
    {
        t.World.Input.SetMouse(at);
        t.World.Input.SetMouseButton(0, false);
        t.World.Step();
    }
}
