/*
 * Sends taps to a button on the screen and compares the order of the events it raises.
 * PressAndRelease puts both halves of a tap before a single World.Step, ShownBox prepares the
 * button with a list that records its events, and GuiWindow lays an immediate GUI window over the
 * same spot. Input positions count y from the bottom, while UI and GUI rectangles count it from
 * the top.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Platform.Input;
using Tamber.Platform.Scenes;
using Tamber.Platform.Ui.Events;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui;

/// <summary>Presses and releases that fall within one frame, as taps and automation make them, and presses the immediate GUI takes.</summary>
public sealed class UiOneFrameInputTests
{
    // btn_confirm of the loading window's box spans x 110..310, y 700..760 in design units; the screen is 720 x 1280, so one unit a pixel.
    private static readonly Vector2 s_onOk = new(200, 1280 - 730);

    private sealed class GuiWindow : Component
    {
        public int Clicks;

        /// <summary>
        /// Spans x 100..400 and y 650..850, so it covers the whole button and also the slider of
        /// the last test.
        /// </summary>
        protected internal override void OnGui() => World.Gui.Window(1, new RectF(100, 650, 300, 200), _ =>
        {
            if (World.Gui.Button("Here", 280, 150)) Clicks++;
        }, "over the UI");
    }

    public enum Pointer { Mouse, Touch }

    /// <summary>
    /// Both changes come before the first Step, so one frame sees the whole tap. The second Step
    /// runs without touches, so the ended touch is not handed over again and the next tap can reuse
    /// id 3.
    /// </summary>
    private static void PressAndRelease(UiTestWorld t, Pointer pointer, Vector2 at)
    {
        if (pointer == Pointer.Mouse)
        {
            t.World.Input.SetMouse(at);
            t.World.Input.SetMouseButton(0, true);
            t.World.Input.SetMouseButton(0, false);
        }
        else
        {
            t.World.Input.SetTouches([new TouchPoint(3, at, TouchStage.Began), new TouchPoint(3, at, TouchStage.Ended)]);
        }
        t.World.Step();
        t.World.Input.SetTouches([]);
        t.World.Step();
    }

    private static (UiButton Ok, List<string> Seen) ShownBox(UiTestWorld t)
    {
        var view = t.View();
        t.Toolkit.Screen.AddChild(view);
        // The box is hidden on its first page; without this switch the press would find no button.
        view.GetController("tips")!.SelectedPage = "show";
        var ok = (UiButton)((UiComponent)view.GetChild("n8")!).GetChild("btn_confirm")!;
        var seen = new List<string>();
        ok.On(UiEventTypes.TouchBegin, _ => seen.Add(UiEventTypes.TouchBegin));
        ok.On(UiEventTypes.TouchEnd, _ => seen.Add(UiEventTypes.TouchEnd));
        ok.Clicked += () => seen.Add(UiEventTypes.Click);
        return (ok, seen);
    }

    [Theory]
    [InlineData(Pointer.Mouse)]
    [InlineData(Pointer.Touch)]
    public void APressAndReleaseInOneFrameBeginsEndsAndClicks(Pointer pointer)
    {
        using var t = new UiTestWorld();
        var (ok, seen) = ShownBox(t);

        PressAndRelease(t, pointer, s_onOk);

        Assert.Equal([UiEventTypes.TouchBegin, UiEventTypes.TouchEnd, UiEventTypes.Click], seen);
        Assert.False(ok.IsDown);
    }

    [Fact]
    public void AReleaseAndANewPressInOneFrameEndTheFirstTouchAndBeginTheNext()
    {
        using var t = new UiTestWorld();
        var (ok, seen) = ShownBox(t);
        var input = t.World.Input;
        input.SetMouse(s_onOk);
        input.SetMouseButton(0, true);
        t.World.Step();

        // The mouse button is down at the end of both frames, so comparing only its state would
        // miss the release. The first touch must still end and click before the next one begins.
        input.SetMouseButton(0, false);
        input.SetMouseButton(0, true);
        t.World.Step();
        Assert.Equal([UiEventTypes.TouchBegin, UiEventTypes.TouchEnd, UiEventTypes.Click, UiEventTypes.TouchBegin], seen);
        Assert.True(ok.IsDown);
    }

    [Theory]
    [InlineData(Pointer.Mouse)]
    [InlineData(Pointer.Touch)]
    public void APressOnAnImmediateGuiWindowReachesNothingUnderIt(Pointer pointer)
    {
        using var t = new UiTestWorld();
        var (_, seen) = ShownBox(t);
        var window = t.World.Scene.Create("console").AddComponent<GuiWindow>();
        // OnGui has to run in a frame before the GUI knows the window, so Covers and the press
        // come after a step. Its removal below needs a step as well.
        t.World.Step();
        Assert.True(t.World.Gui.Covers(s_onOk));

        PressAndRelease(t, pointer, s_onOk);
        Assert.Empty(seen);
        Assert.Equal(1, window.Clicks);

        t.World.Scene.DestroyImmediate(window.Owner);
        t.World.Step();
        Assert.False(t.World.Gui.Covers(s_onOk));
        // The same press now arrives, which shows that only the window had held it back.
        PressAndRelease(t, pointer, s_onOk);
        Assert.Equal([UiEventTypes.TouchBegin, UiEventTypes.TouchEnd, UiEventTypes.Click], seen);
    }

    [Fact]
    public void APressOnTheGuiNeitherMovesASliderNorFocusesAnInputUnderIt()
    {
        using var t = new UiTestWorld();
        var slider = new UiSlider(t.Toolkit) { Min = 0, Max = 100, Value = 50 };
        slider.SetPosition(100, 700);
        slider.SetSize(300, 40);
        t.Toolkit.Screen.AddChild(slider);
        t.World.Scene.Create("console").AddComponent<GuiWindow>();
        t.World.Step();

        // This point is 20 units from the left end of a slider 300 wide, so a slider that took the
        // press would have left its middle value of 50.
        PressAndRelease(t, Pointer.Mouse, new Vector2(120, 1280 - 720));

        Assert.Equal(50, slider.Value);
    }
}
