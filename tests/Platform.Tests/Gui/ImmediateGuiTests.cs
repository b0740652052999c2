/*
 * Runs the immediate GUI in a 400 x 300 headless world and checks the rectangles, texts and clicks
 * that result. Each test puts its controls in the Draw delegate of one component, whose OnGui
 * passes it World.Gui when the world steps. Input has to be set before the step that should see
 * it, and output is read after that step. The GUI counts y from the top and the input from the
 * bottom, so pointer positions are flipped on the way in.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Platform.Headless;
using Tamber.Platform.Input;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Tests.Gui;

public sealed class ImmediateGuiTests : IDisposable
{
    private static readonly TextStyle s_small = new(10, WordWrap: true, Color.White);

    private readonly HeadlessBackend _backend = new(400, 300);
    private readonly World _world;
    private readonly Drawer _drawer;

    public ImmediateGuiTests()
    {
        _world = new World(new WorldOptions { Backend = _backend });
        _drawer = _world.Scene.Create("gui").AddComponent<Drawer>();
    }

    public void Dispose() => _world.Dispose();

    private sealed class Drawer : Component
    {
        /// <summary>
        /// Tests swap this between steps to change what is on screen; while it is null the
        /// component adds no controls.
        /// </summary>
        public Action<ImmediateGui>? Draw;

        protected internal override void OnGui() => Draw?.Invoke(World.Gui);
    }

    private IReadOnlyList<DrawnQuad> Quads => _backend.HeadlessRenderer.Quads;

    /// <summary>Moves the mouse to (x, y) from the top left, as the GUI counts, with the button up or down, and runs a frame.</summary>
    private void Mouse(float x, float y, bool down)
    {
        // With the height of 300, y = 50 from the top goes in as 250.
        _world.Input.SetMouse(new Vector2(x, _world.ScreenHeight - y));
        _world.Input.SetMouseButton(0, down);
        _world.Step();
    }

    [Fact]
    public void ControlsFlowDownAColumnAndAcrossARowWithTheirMinimumSizes()
    {
        _drawer.Draw = gui =>
        {
            gui.BeginArea(new RectF(10, 20, 100, 200));
            gui.Space(10);
            gui.BeginRow();
            gui.Button("Ab", 60, 60);
            gui.Space(5);
            gui.Button("A much longer caption");
            gui.EndRow();
            gui.Label("abcdefghij klmnopqrst uvwxyz", s_small);
            gui.EndArea();
        };
        _world.Step();

        var gap = ImmediateGui.Gap;
        // The area's top of 20 plus the space of 10 gives y = 30. "Ab" alone would need 2 * 10 +
        // 24 = 44 by 32, so the minimum size of 60 x 60 decides.
        Assert.Equal(new RectF(10, 30, 60, 60), Quads[0].Destination);
        // Twenty-one characters of half the text size each, plus padding on both sides.
        Assert.Equal(new RectF(10 + 60 + gap + 5, 30, 21 * 10 + 24, 32), Quads[1].Destination);
        // 100 pixels hold 20 characters of 5: the label wraps at the last space that fits.
        Assert.Equal(["Ab", "A much longer caption", "abcdefghij", "klmnopqrst uvwxyz"], _backend.HeadlessRenderer.Texts);
        // Two buttons and one label count; the area, the row and the spaces do not.
        Assert.Equal(3, _world.Gui.ControlsDrawn);
    }

    /// <summary>
    /// The second case presses on the button and lets go outside; the third presses outside and is
    /// dragged on before letting go. Neither may click.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 50, 50, true)]
    [InlineData(50, 50, 150, 50, false)]
    [InlineData(150, 50, 50, 50, false)]
    public void AButtonClicksOnlyWhenPressedAndReleasedOverIt(float pressX, float pressY, float releaseX, float releaseY, bool clicked)
    {
        var clicks = 0;
        _drawer.Draw = gui => { if (gui.Button("Go", 100, 100)) clicks++; };

        // The pointer arrives with the button up first, so the press is a change of its own in the
        // next frame.
        Mouse(pressX, pressY, down: false);
        Mouse(pressX, pressY, down: true);
        Mouse((pressX + releaseX) / 2, (pressY + releaseY) / 2, down: true);
        Mouse(releaseX, releaseY, down: true);
        Mouse(releaseX, releaseY, down: false);
        // One more idle frame shows that the release is not counted twice.
        Mouse(releaseX, releaseY, down: false);

        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void TheFirstTouchPressesButtonsAndACancelledTouchClicksNothing()
    {
        var clicks = 0;
        _drawer.Draw = gui => { if (gui.Button("Go", 100, 100)) clicks++; };
        void Touch(TouchStage stage)
        {
            // The y of 250 is 50 from the top, on the button. The second finger rests in the
            // opposite corner throughout and must not disturb the first.
            _world.Input.SetTouches([new TouchPoint(0, new Vector2(50, 250), stage), new TouchPoint(1, new Vector2(390, 10), TouchStage.Moved)]);
            _world.Step();
        }

        Touch(TouchStage.Began);
        Touch(TouchStage.Stationary);
        Touch(TouchStage.Ended);
        Assert.Equal(1, clicks);

        Touch(TouchStage.Began);
        // The touch is still over the button when it is cancelled, so the phase alone has to
        // prevent the click.
        Touch(TouchStage.Canceled);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressAndReleaseWithinOneFrameClick_AndAPressAfterAReleaseWaitsForTheNextFrame(bool touch)
    {
        // Frame numbers are kept rather than a count, so the test can tell when each click came.
        var clicks = new List<int>();
        _drawer.Draw = gui =>
        {
            if (gui.Button("Go", 100, 100)) clicks.Add(_world.Time.FrameCount);
        };
        var at = new Vector2(50, _world.ScreenHeight - 50);
        // Hands in a whole frame's button changes at once, in order, then steps. In the touch case
        // the same changes also go in as mouse buttons, so the counts below hold that one press
        // seen both ways clicks once.
        void Report(params bool[] changes)
        {
            if (touch) _world.Input.SetTouches(changes.Select(down => new TouchPoint(0, at, down ? TouchStage.Began : TouchStage.Ended)));
            _world.Input.SetMouse(at);
            foreach (var down in changes) _world.Input.SetMouseButton(0, down);
            _world.Step();
            // Cleared after the step so that the next frame does not see the same touches again.
            if (touch) _world.Input.SetTouches([]);
        }

        Report(true, false);
        Assert.Single(clicks);

        Report(true);
        // The release completes the press of the frame before and gives the second click. The new
        // press in the same frame is held over.
        Report(false, true);
        Assert.Equal(2, clicks.Count);
        // This empty frame is where the waiting press takes effect; the release after it clicks.
        Report();
        Report(false);
        Assert.Equal(3, clicks.Count);
        // Second click in frame n, waiting press in n + 1, its release in n + 2.
        Assert.Equal(clicks[1] + 2, clicks[2]);
    }

    [Fact]
    public void AWindowIsDraggedFromAnywhereNoControlTookThePress()
    {
        var rect = new RectF(10, 10, 200, 150);
        var clicks = 0;
        // The returned rectangle is passed back in on the next frame; without that the window
        // would not keep its new place.
        _drawer.Draw = gui => rect = gui.Window(0, rect, _ =>
        {
            gui.BeginArea(new RectF(10, 30, 180, 100));
            if (gui.Button("Close", 60, 60)) clicks++;
            gui.EndArea();
            // Called after the button, so the button has first claim on a press. The drag area is
            // larger than the 200 x 150 window and so covers all of it.
            gui.DragWindow(new RectF(0, 0, 400, 300));
        }, "Title");
        _world.Step();
        Assert.Equal(new RectF(10, 10, 200, 150), Quads[0].Destination);
        Assert.Contains("Title", _backend.HeadlessRenderer.Texts);

        // Dragging the body moves the window with the pointer.
        Mouse(150, 100, down: true);
        Mouse(170, 130, down: true);
        Mouse(180, 140, down: true);
        Mouse(180, 140, down: false);
        // The pointer went from (150, 100) to (180, 140), so the window moves by (30, 40) from
        // (10, 10).
        Assert.Equal(new RectF(40, 50, 200, 150), rect);

        // A press on the button inside clicks it and leaves the window where it is.
        Mouse(70, 100, down: true);
        // With the window at (40, 50) and the area at (10, 30) inside it, the button starts at
        // (50, 80), so the press at (70, 100) is on it. The pointer then moves 5 pixels each way,
        // which would shift the window if the drag had taken the press.
        Mouse(75, 105, down: true);
        Mouse(75, 105, down: false);
        Assert.Equal((1, new RectF(40, 50, 200, 150)), (clicks, rect));
    }

    [Fact]
    public void AScrollViewClampsToItsContentDrawsWhatIsInsideAndScrollsByDragging()
    {
        // Starts far past the end, so the view has to pull the offset back itself.
        var scroll = new Vector2(0, 1e9f);
        var lines = Enumerable.Range(0, 50).Select(i => "line " + i).ToArray();
        _drawer.Draw = gui =>
        {
            scroll = gui.BeginScrollView(0, scroll, 200, 100);
            foreach (var line in lines) gui.Label(line, s_small);
            gui.EndScrollView();
        };
        _world.Step();
        _world.Step();

        // Fifty lines of 10 pixels and a gap of 4 each; the end of the content meets the bottom of the view.
        var content = 50 * (10 + ImmediateGui.Gap);
        // 50 * 14 = 700 pixels of content less the 100 in view leaves a largest offset of 600.
        Assert.Equal(content - 100, scroll.Y);
        var shown = _backend.HeadlessRenderer.Texts.ToArray();
        Assert.Equal("line 49", shown[^1]);
        // 100 pixels hold a little over seven lines of 14, and lines cut by an edge may add to
        // that. The other forty or so must not be drawn.
        Assert.InRange(shown.Length, 7, 9);

        Mouse(100, 50, down: true);
        Mouse(100, 90, down: true);
        Mouse(100, 90, down: false);
        // Dragging down by 40 pulls the content along, so the offset falls from 600 to 560.
        Assert.Equal(content - 140, scroll.Y);

        // A notch of the wheel towards the user over the view scrolls down; away from the view it does nothing.
        _world.Input.AddMouseWheel(-1);
        _world.Step();
        // x = 300 is to the right of the 200 wide view. If this notch counted, the offset would
        // drop below its end again.
        _world.Input.SetMouse(new Vector2(300, 50));
        _world.Input.AddMouseWheel(1);
        _world.Step();
        Assert.Equal(content - 100, scroll.Y);

        // A negative offset is raised to zero within a single frame.
        scroll = new Vector2(0, -30);
        _world.Step();
        Assert.Equal(0, scroll.Y);
        Assert.Equal("line 0", _backend.HeadlessRenderer.Texts[0]);
    }

    [Fact]
    public void UnbalancedGroupsAreReportedAndTheNextFrameStartsClean()
    {
        var log = new List<string>();
        _world.Log.Receiver = (text, _, _) => log.Add(text);
        _drawer.Draw = gui => gui.EndRow();
        _world.Step();
        Assert.Contains(log, l => l.Contains("EndRow without a matching BeginRow", StringComparison.Ordinal));

        // A plain button must land at (0, 0), which shows that the failed EndRow left no row or
        // offset behind. Its caption needs more than the 10 x 10 asked for, so the caption sets
        // the size.
        _drawer.Draw = gui => gui.Button("ok", 10, 10);
        _world.Step();
        Assert.Equal(new RectF(0, 0, 2 * ImmediateGui.ButtonTextSize * HeadlessRenderer.CharacterWidth + 24, 32), Quads[0].Destination);
    }
}
