/*
 * Tests how the shell starts: how setting texts become worker switches, what the boot component
 * passes on when it is added, and how a held Escape key reaches the registered actions. A new
 * World supplies settings, display, log and input for each test, while the results are largely
 * read from singletons and static members.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;
using Tamber.Shell.Boot;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;

namespace Tamber.Shell.Tests.Boot;

public sealed class LauncherTests
{
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData("true", "true", false, false)]
    [InlineData("TRUE", "false", true, true)]
    public void WorkerPolicyComesFromTheExactSettingTexts(string? timeout, string? autoClear, bool timeOutOn, bool autoClearOn)
    {
        using var world = new World();
        if (timeout != null) world.Settings.SetString(Launcher.DisableThreadTimeoutKey, timeout);
        if (autoClear != null) world.Settings.SetString(Launcher.DisableThreadAutoClearKey, autoClear);

        // The settings are read during this call, so they must be written before it. Only the
        // exact text "true" switches a feature off; "TRUE", "false" or a missing setting leaves it
        // on.
        Launcher.Singleton.InitMultiThreadSetting();

        Assert.Equal((timeOutOn, autoClearOn), (ThreadHandler.EnableTimeOut, ThreadHandler.EnableAutoClear));
        // Auto-clear shows as a single coroutine in the manager; with it off there must be none.
        Assert.Equal(autoClearOn ? 1 : 0, CoroutineManager.mCoroutines.Count);
    }

    [Fact]
    public void TheBootBehaviourHandsOverItsSettingsAndLaunches()
    {
        using var world = new World();
        var lines = new List<string>();
        world.Log.Receiver = (text, _, _) => lines.Add(text);

        // The fields are set before AddComponent because adding the component launches at once: no
        // frame is stepped before the checks.
        world.Scene.Create("Main").AddComponent(new Tamber.Shell.Boot.main { DebuggerPort = 9229, 资源加载方式 = Tamber.Shell.Boot.RunFlag.打包资源_验收 });

        var launcher = JavaScriptLauncher.Singleton;
        Assert.Equal((9229, 1), (launcher.DebuggerPort, launcher.runFlagState));
        Assert.EndsWith(Path.Combine("..", "ArtResources", "bin"), launcher.DebuggerRoot);
        Assert.Contains(lines, l => l.EndsWith(": [launcher]:启动游戏...", StringComparison.Ordinal));
        Assert.Equal(DisplaySettings.NeverSleep, world.Display.SleepTimeout);
        Assert.True(world.Display.RunInBackground);
        Assert.Equal(0, world.Display.VSyncCount);
    }

    [Fact]
    public void AHeldBackKeyRunsTheEscapeChainOncePerFrame()
    {
        using var world = new World();
        world.Scene.Create("Main").AddComponent<Tamber.Shell.Boot.main>();
        var runs = 0;
        TsReflectDefine.Instance.AddEscapeAction(() => runs++);
        TsReflectDefine.Instance.AddEscapeAction(() => runs += 10);

        world.Input.SetKey(Key.Escape, true);
        world.Step(3, 0.016);
        world.Input.SetKey(Key.Escape, false);
        world.Step();

        // Each run of both actions adds 1 + 10 = 11, so three held frames give 33. Reacting only
        // to the press would give 11, and the frame after the release adds nothing.
        Assert.Equal(33, runs);
    }
}
