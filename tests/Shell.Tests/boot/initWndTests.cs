/*
 * Drives the start-up window through its whole life: launch, progress, question and error boxes,
 * clicks and destruction. Most tests take the built window from the fixture's Launch, call one of
 * its methods and read back its texts, bar and box state; two call launchGame themselves to catch
 * a launch that is cut short. Launcher, initWnd, ResManager and UiToolkit are reached through
 * static instances, so the fixture comes first in every test and is disposed with it. Anything
 * that depends on time or loading moves only when the test steps the world.
 */
using System.Text.Json.Nodes;
using Tamber.Platform.Input;
using Tamber.Platform.Logging;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Boot;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Resources;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Boot;

public sealed class InitWndTests
{
    [Fact]
    public void TheLaunchBuildsTheWindowFromBuiltInBundlesAndSimulatesTheSystemStart()
    {
        // The version configuration stays unanswered, so only the system start moves the bar.
        using var f = new LoadingWindowFixture(server: _ => LoopbackResponse.Ok("{}") with { StallBeforeHeaders = TimeSpan.FromSeconds(30) });
        var wnd = f.Launch();
        var shown = new List<string>();

        // Forty frames of 0.02 s simulate 0.8 s, enough for the simulated start to reach its end
        // at 20%.
        for (var i = 0; i < 40; i++)
        {
            f.World.Step(0.02);
            // A text is recorded only when it differs from the last one, so the expected list does
            // not depend on how many frames each percentage stays up.
            if (shown.Count == 0 || shown[^1] != wnd.ProgressText) shown.Add(wnd.ProgressText!);
        }

        Assert.Equal(["10%", "15%", "18%", "19%", "20%"], shown);
        Assert.False(wnd.BoxShown);
        Assert.Equal(PathUtil.fontName, UiToolkit.Current.DefaultFont);
        // The description is needed only to build the window, so its resource must be released
        // again by now.
        Assert.False(ResManager.Instance.IsLoaded(Launcher.LoadingDescriptionUrl));
        Assert.Contains(UiToolkit.Current.Screen.Root.Children, c => c == wnd.View);
    }

    /// <summary>
    /// The HotFix rows fix a start of 20 and a span of 50: 20 + 0.5 * 50 = 45. For SysInit, 0.01 of
    /// a span of 20 is 0.2, which rounds up to 1. The undefined phase 7 at 1 of 2 gives 85, which
    /// fits the last phase: 70 plus half of 30.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, EProgressType.HotFix, "45%")]
    [InlineData(1f, 1f, EProgressType.HotFix, "70%")]
    [InlineData(1f, 1f, EProgressType.LogicInit, "100%")]
    [InlineData(0.01f, 1f, EProgressType.SysInit, "1%")]
    [InlineData(1f, 2f, (EProgressType)7, "85%")]
    public void ProgressIsTheStartOfThePhasePlusTheRoundedUpShareOfItsSpan(float loaded, float total, EProgressType phase, string text)
    {
        using var f = new LoadingWindowFixture();
        var wnd = f.Launch();
        // The simulated system start moves the same bar, so it is stopped to leave ShowProgress as
        // the one source of the value.
        wnd.StopSysInitProgress();

        wnd.ShowProgress(loaded, total, phase);

        Assert.Equal(text, wnd.ProgressText);
        // The label and the bar must hold the same number, so the expected bar value is parsed
        // from the expected text.
        Assert.Equal(double.Parse(text.TrimEnd('%')), wnd.BarValue);
    }

    [Fact]
    public void ThePercentageNamesWhatTheFillShowsOnEveryFrameOfTheQuestion()
    {
        using var f = new LoadingWindowFixture();
        var wnd = f.Launch();
        // The fill lies three levels down: the progress component holds a bar component, whose own
        // child of the same name is the part that changes width.
        var fill = ((UiComponent)((UiComponent)wnd.View!.GetChild("progress_loading")!).GetChild("bar")!).GetChild("bar")!;
        // A full fill is 600 wide, so a width of 120 must read 120 / 600 * 100 = 20%.
        void ShowsItsFill() => Assert.Equal(Math.Round(fill.Width / 600 * 100) + "%", wnd.ProgressText);
        f.World.Step(40, 0.02);
        Assert.Equal("20%", wnd.ProgressText);
        ShowsItsFill();

        wnd.ShowDownloadPopup(new JsonObject { ["tip"] = "%.2f%s" }, 3000, () => { }, () => { });
        f.World.Step();
        ShowsItsFill();
        wnd.ConfirmButton!.PerformClick();
        f.World.Step();
        ShowsItsFill();
        // No frame is stepped after this call, so the fill and the label have to change together
        // within it.
        wnd.ShowProgress(0.5f, 1, EProgressType.HotFix);
        ShowsItsFill();
    }

    /// <summary>
    /// The tip is a template for a number and a unit. The 3000 passed in comes out as "3000KB",
    /// without the two decimals that %.2f would give in C.
    /// </summary>
    [Fact]
    public void TheDownloadQuestionShowsTheSizeInKilobytesAndConfirmRunsOnce()
    {
        using var f = new LoadingWindowFixture();
        var wnd = f.Launch();
        var yes = 0;
        var texts = new JsonObject { ["tip"] = "%.2f%s", ["confirm"] = "Download", ["cancel"] = "Quit", ["title"] = "pic_ok" };

        wnd.ShowDownloadPopup(texts, 3000, () => yes++, () => { });

        Assert.True(wnd.BoxShown);
        Assert.Equal("3000KB", wnd.TipText);
        Assert.Equal(("Download", "Quit"), (wnd.ConfirmButton!.Title, wnd.CancelButton!.Title));
        wnd.ConfirmButton.PerformClick();
        // The first click has already closed the box, so this one must find no callback left to
        // run.
        wnd.ConfirmButton.PerformClick();
        Assert.Equal(1, yes);
        Assert.False(wnd.BoxShown);
    }

    [Fact]
    public void CancelWithoutACallbackEndsTheApplication()
    {
        using var f = new LoadingWindowFixture();
        var wnd = f.Launch();
        var quit = 0;
        // Subscribed before the click, so a quit raised inside PerformClick is counted.
        f.World.Quitting += () => quit++;

        // Both callbacks are null: with nothing to call, cancel falls back to quitting the world.
        wnd.ShowErrorTips("Network exception, please try again later!", null, null);
        wnd.CancelButton!.PerformClick();

        Assert.Equal(1, quit);
        Assert.True(f.World.QuitRequested);
    }

    [Fact]
    public void AnErrorBoxNamesItsButtonsWhenAsked_AndKeepsTheirTitlesOtherwise()
    {
        using var f = new LoadingWindowFixture();
        var wnd = f.Launch();
        // The titles are read before any box is shown, to compare with those after a call that
        // passes none.
        var (confirm, cancel) = (wnd.ConfirmButton!.Title, wnd.CancelButton!.Title);

        wnd.ShowErrorTips("x", null, null);
        Assert.Equal((confirm, cancel), (wnd.ConfirmButton.Title, wnd.CancelButton.Title));

        wnd.ShowErrorTips(Tamber.Shell.Script.JavaScriptLauncher.StartFailedText, null, null, "Try again", "Quit");
        Assert.True(wnd.BoxShown);
        Assert.Equal(Tamber.Shell.Script.JavaScriptLauncher.StartFailedText, wnd.TipText);
        Assert.Equal(("Try again", "Quit"), (wnd.ConfirmButton.Title, wnd.CancelButton.Title));
    }

    [Fact]
    public void BeforeAnyListDocumentTheNoNetAndWriteBoxesSayADefaultAndStillCallBack()
    {
        using var f = new LoadingWindowFixture();
        var wnd = f.Launch();
        var calls = new List<string>();

        // One box serves both questions. Confirm answers the first and cancel the second, so the
        // recorded list also shows that the second call replaced the callbacks of the first.
        wnd.ShowNoNetPopup(() => calls.Add("retry"), () => calls.Add("quit"));
        Assert.Equal(initWnd.NoNetDefaultText, wnd.TipText);
        wnd.ConfirmButton!.PerformClick();
        wnd.ShowWriteFileErrorPopup(() => calls.Add("retry"), () => calls.Add("quit"));
        Assert.Equal(initWnd.WriteFailedDefaultText, wnd.TipText);
        wnd.CancelButton!.PerformClick();

        Assert.Equal(["retry", "quit"], calls);
        Assert.Equal(("OK", "Cancel"), (wnd.ConfirmButton.Title, wnd.CancelButton.Title));
    }

    [Fact]
    public void DestroyWhileTheResourcesLoadReleasesThemAsTheyArriveAndBuildsNothing()
    {
        using var f = new LoadingWindowFixture();
        Launcher.Singleton.launchGame();
        // Destroy has to hit the gap where the package exists but its resources are still on their
        // way. The check on Pending proves the gap was met; without it the test could pass on a
        // finished load.
        f.Bundles.StepUntil(() => UiToolkit.Current.GetPackage("ui_loading") != null, "the package");
        Assert.NotEmpty(ResManager.Instance.Pending);

        initWnd.Instance.Destroy();
        f.Bundles.StepUntil(() => ResManager.Instance.Pending.Count == 0, "the late resources");
        // A few more frames give a late build step the chance to show itself before the window is
        // checked for null.
        f.World.Step(5, 0.02);

        Assert.Null(initWnd.Instance.View);
        Assert.Empty(ResManager.Instance.Loaded);
        Assert.Empty(UiToolkit.Current.Screen.Root.Children);
    }

    [Fact]
    public void DestroyAfterTheWindowWasBuiltReleasesEachResourceOnce()
    {
        using var f = new LoadingWindowFixture();
        var wnd = f.Launch();
        // The window holds one reference to the one loaded resource and this call adds a second.
        // The first Destroy takes the count from 2 to 1; if the second released again, the entry
        // would lose the test's own reference.
        ResManager.Instance.LoadRes(Assert.Single(ResManager.Instance.Loaded).Key, null);

        wnd.Destroy();
        wnd.Destroy();

        Assert.Null(wnd.View);
        Assert.Equal(1, Assert.Single(ResManager.Instance.Loaded).Value.reference);
    }

    [Fact]
    public void AMissingDescriptionStopsTheStartUpAfterItsLogLine()
    {
        using var f = new LoadingWindowFixture(withDescription: false);
        // The launch makes the console the engine log's receiver; the terminal echo still sees every line.
        var echo = new StringWriter();
        f.World.Log.Echo = echo;

        Launcher.Singleton.launchGame();
        // The log line marks the point where the start-up gives up, so it is awaited by its exact
        // text.
        f.Bundles.StepUntil(() => echo.ToString().Contains("[launcher]:加载初始界面配置文件失败：ui_loading_fui.bytes 不存在", StringComparison.Ordinal), "the log line");
        // Half a second more of frames shows that nothing carries on after the failure.
        f.World.Step(10, 0.05);

        Assert.Null(UiToolkit.Current.GetPackage("ui_loading"));
        Assert.Null(initWnd.Instance.View);
    }

    [Fact]
    public void ClicksOnTheScreenReachTheBoxButtons()
    {
        using var f = new LoadingWindowFixture();
        var wnd = f.Launch();
        var yes = 0;
        wnd.ShowErrorTips("x", () => yes++, null);
        f.World.Step();
        var screen = UiToolkit.Current.Screen;
        // The confirm button sits at (110 + 40, 500 + 220) in the design space; input has its origin at the bottom left.
        var scale = screen.Scale;
        // The added 60 and 20 move the point from the button's corner to its inside. The design
        // point (210, 740) is scaled and shifted to the window, then y is taken from the screen
        // height because input counts upwards.
        var at = new System.Numerics.Vector2((150 + 60) * scale + screen.X, f.World.ScreenHeight - ((720 + 20) * scale + screen.Y));

        f.World.Input.SetMouse(at);
        // Press and release fall in separate frames, so the input is seen going down and then up,
        // which makes a click.
        f.World.Input.SetMouseButton(0, true);
        f.World.Step();
        f.World.Input.SetMouseButton(0, false);
        f.World.Step();

        Assert.Equal(1, yes);
    }
}
