/*
 * Measures a UI tree per frame and per construction, without a real window. Setup builds one view,
 * attaches it to the screen, looks up the bars and title that change, and checks that the view
 * really draws. Frame then mutates those same widgets and steps the shared world, while BuildView
 * only creates further views from the package that Setup registered.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Input;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Benchmarks.Ui;

/// <summary>
/// The loading window's tree on a 1080 x 2400 headless screen: one whole frame (input, hit testing,
/// drawing) with the progress bars moving, and building the tree from its description.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private World _world = null!;
    private UiToolkit _toolkit = null!;
    private UiProgressBar _bar = null!;
    private UiProgressBar _bar2 = null!;
    private UiText _percent = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Backend = new HeadlessBackend(1080, 2400) });
        _toolkit = _world.Singleton<UiToolkit>();
        _toolkit.ResourceHook = LoadingWindowPack.Hook([], LoadingWindowPack.BlankAtlas());
        _toolkit.AddPackage("res/gui/ui_loading");
        var view = (UiComponent)_toolkit.CreateObject(LoadingWindowPack.Name, LoadingWindowPack.View)!;
        _toolkit.Screen.Y = 240;
        _toolkit.Screen.AddChild(view);
        view.GetController("tips")!.SelectedPage = "show";
        var progress = (UiComponent)view.GetChild("progress_loading")!;
        _bar = (UiProgressBar)progress.GetChild("bar")!;
        _bar2 = (UiProgressBar)progress.GetChild("bar2")!;
        _percent = (UiText)progress.GetChild("title")!;
        _world.Input.SetMouse(new Vector2(540, 1200));
        // One untimed frame fills the renderer's draw count for the check below and keeps
        // first-frame work out of the measured frames.
        _world.Step();
        DrawCallsPerFrame = ((HeadlessBackend)_world.Backend).HeadlessRenderer.DrawCalls;
        if (DrawCallsPerFrame < 20) throw new InvalidOperationException($"The loading window drew only {DrawCallsPerFrame} calls; the benchmark would measure an empty screen.");
    }

    public int DrawCallsPerFrame { get; private set; }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Frame()
    {
        // Cycles through 0 to 100: frame 1 gives 1, frame 100 gives 100 and frame 101 wraps to 0,
        // so consecutive frames always differ.
        var value = ++_frame % 101;
        _bar.Value = value;
        _bar2.Value = value;
        _percent.Text = value + "%";
        // The button is down on even frames and up on odd ones, at the screen centre set in Setup,
        // so input handling sees a change from frame to frame.
        _world.Input.SetMouseButton(0, (_frame & 1) == 0);
        _world.Step();
        return ((HeadlessBackend)_world.Backend).HeadlessRenderer.DrawCalls;
    }

    /// <summary>
    /// The new view is returned without being added to the screen, so the tree that Frame draws
    /// stays the same.
    /// </summary>
    [Benchmark]
    public UiObject? BuildView() => _toolkit.CreateObject(LoadingWindowPack.Name, LoadingWindowPack.View);
}
