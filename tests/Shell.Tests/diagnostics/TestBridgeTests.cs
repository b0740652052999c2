using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;
using Tamber.Shell.Boot;
using Tamber.Shell.Diagnostics;
using Tamber.Shell.Tests.Bundles;

namespace Tamber.Shell.Tests.Diagnostics;

public sealed class TestBridgeTests
{
    [Fact]
    public void WithNoStoredSwitchTheLaunchLeavesTestModeOffAndMakesNoAgentObject()
    {
        using var f = new BundleFixture();
        // An agent is available, so the empty call list is due to the missing switch and not to a
        // failed lookup.
        var agent = new RecordingAgent(f.World);

        Launcher.Singleton.launchGame();
        f.World.Step();

        Assert.True(TestBridge.initCalled);
        Assert.False(TestBridge.testInited);
        Assert.Null(f.World.Scene.FindActive(TestManager.ObjectName));
        Assert.Empty(agent.Calls);
    }

    [Fact]
    public void WithTheSwitchOnTheLaunchTurnsTestModeOnAndReachesTheAgentBeforeAnythingElse()
    {
        using var f = new BundleFixture();
        f.World.Settings.SetInt(TestBridge.key, 1);
        var events = new List<string>();
        // Keeps what follows the first ": ", which drops the time stamp; a text without one is
        // kept whole.
        f.World.Log.Receiver = (text, _, _) => events.Add(text.Split(": ", 2)[^1]);
        // The agent writes into the same list as the log, so its Init call can be placed between
        // the log lines.
        _ = new RecordingAgent(f.World, events);

        Launcher.Singleton.launchGame();

        Assert.Equal(["测试模式已开启", "Init tamber.engine.Activity", TestManager.LogPrefix + "TestManager Initialized", "[launcher]:启动游戏..."], events.Take(4));
        Assert.True(TestBridge.testInited);
        Assert.True(f.World.Scene.FindActive(TestManager.ObjectName)!.KeepAcrossScenes);
    }

    [Fact]
    public void StepsReachTheAgentOnlyWhileTestModeIsOnWithTheirSixValuesInOrder()
    {
        using var world = new World();
        var agent = new RecordingAgent(world);
        var engine = new List<string>();
        world.Log.Receiver = (text, _, _) => engine.Add(text);
        TestBridge.Init();
        TestBridge.AddTest(1, "Root", 2, 3, 0.5f, 1.5f);
        // Goes round TestBridge to show that TestManager itself also refuses a step before it is
        // initialized.
        TestManager.AddTest(1, "Root", 2, 3, 0.5f, 1.5f);
        Assert.Empty(agent.Calls);
        Assert.Contains(TestManager.LogPrefix + "TestManager not Initialized", engine);

        using var on = new World();
        on.Settings.SetInt(TestBridge.key, 1);
        var onAgent = new RecordingAgent(on);
        // Init has to run again, because the switch is read from the new World's settings.
        TestBridge.Init();
        TestBridge.AddTest(4, null, 5, 6, 0.25f, 0.75f);

        Assert.Equal(["Init tamber.engine.Activity", "AddTestOption 4 null 5 6 0.25 0.75"], onAgent.Calls);
    }

    [Fact]
    public void AMissingAgentIsLoggedAndTheLaunchGoesOn()
    {
        using var world = new World();
        world.Settings.SetInt(TestBridge.key, 1);
        var errors = new List<string>();
        world.Log.Receiver = (text, _, kind) => { if (kind == Platform.Logging.LogKind.Error) errors.Add(text); };

        // No agent class is defined here, so the lookup fails. Init must log that and return
        // without throwing, leaving no object and no testMgr behind.
        TestBridge.Init();

        Assert.Contains(errors, e => e.EndsWith("测试代理不可用 > com.quenfield.system.TestAction: java.lang.ClassNotFoundException: com.quenfield.system.TestAction", StringComparison.Ordinal));
        Assert.Null(world.Scene.FindActive(TestManager.ObjectName));
        Assert.Null(TestManager.testMgr);
    }

    /// <summary>
    /// A request is a path, one "+" and an id. Just the first name of the path is looked up:
    /// "Root/Panel/Button" passes though Panel lies under Button, and "Hidden/Panel" fails because
    /// Hidden is inactive. An empty path passes, "0012" is read as 12, and 99999999999 is too large
    /// for an int.
    /// </summary>
    [Theory]
    [InlineData("Root/Panel/Button+12", "检测条件成功 > Root/Panel/Button+12", 12)]
    [InlineData("Root+0012", "检测条件成功 > Root+0012", 12)]
    [InlineData("+7", "检测条件成功 > +7", 7)]
    [InlineData("Panel+3", "检测条件成功 > Panel+3", 3)]
    [InlineData("Hidden/Panel+3", "检测条件失败 > Hidden/Panel+3", null)]
    [InlineData("Missing+3", "检测条件失败 > Missing+3", null)]
    [InlineData("Root+1+2", "Test path and id is format not legal > Root+1+2", null)]
    [InlineData("Root/Panel", "Test path and id is format not legal > Root/Panel", null)]
    [InlineData("Root+twelve", "Test id not legal > Root+twelve", null)]
    [InlineData("Root+99999999999", "Test id not legal > Root+99999999999", null)]
    [InlineData("", "Test path and id is null", null)]
    public void CheckRequestsLookForTheFirstNameOfTheirPathAndReportOnlyPassedSteps(string request, string logged, int? success)
    {
        using var world = new World();
        var agent = new RecordingAgent(world);
        var engine = new List<string>();
        world.Log.Receiver = (text, _, _) => engine.Add(text);
        var root = world.Scene.Create("Root");
        world.Scene.Create("Panel", world.Scene.Create("Button", root));
        world.Scene.Create("Hidden").ActiveSelf = false;
        TestManager.Init();

        world.Java.SendMessage(TestManager.ObjectName, "CheckAction", request);
        world.Step();

        Assert.Equal(TestManager.LogPrefix + logged, engine[^1]);
        // A null success means that the agent hears nothing at all; a failed check is only logged.
        Assert.Equal(success is { } id ? ["CheckSuccess " + id] : [], agent.Calls.Where(c => c.StartsWith("CheckSuccess", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both strokes of a run do the same thing, so the direction comes from the switch as it stood
    /// at Init, not from the value just stored. Off is stored as -1.
    /// </summary>
    [Theory]
    [InlineData(null, "开启测试模式", 1, true)]
    [InlineData(1, "关闭测试模式", -1, false)]
    public void TheGestureFlipsTheStoredSwitchTheSameWayEachTimeInARun(int? stored, string logged, int storedAfter, bool on)
    {
        using var console = new ConsoleWorld(720, 1280);
        var world = console.World;
        if (stored is { } s) world.Settings.SetInt(TestBridge.key, s);
        var agent = new RecordingAgent(world);
        var lines = new List<string>();
        world.Log.Receiver = (text, _, _) => lines.Add(text);
        TestBridge.Init();
        // Gesture actions do nothing while the console is hidden, so it has to be unlocked first.
        console.Unlock();

        console.MouseStroke(TestBridge.TestModeGesture);
        console.MouseStroke(TestBridge.TestModeGesture);

        Assert.Equal(2, lines.Count(l => l.EndsWith(": " + logged, StringComparison.Ordinal)));
        Assert.Equal(storedAfter, world.Settings.GetInt(TestBridge.key));
        Assert.Equal(on, TestBridge.testInited);
        // With the switch stored on, this one call comes from TestBridge.Init; otherwise it comes
        // from the first stroke, and the second must not repeat it.
        Assert.Single(agent.Calls, "Init tamber.engine.Activity");
        // Saved at once: a new process reads the new switch.
        Assert.Contains($"\"{TestBridge.key}\":{storedAfter}", File.ReadAllText(world.Settings.FilePath), StringComparison.Ordinal);
    }
}
