using System.Globalization;
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Diagnostics;

/// <summary>
/// The shell's side of the test agent: holds the agent's Java object on the "[TestAction]" scene object,
/// registers test steps with it and answers its "CheckAction" messages by looking for scene objects.
/// </summary>
public sealed class TestManager : Component
{
    public const string ObjectName = "[TestAction]";
    public const string AgentClassName = "com.quenfield.system.TestAction";
    public const string LogPrefix = "TestLog-----:";

    private sealed class ProcessState
    {
        public TestManager? TestMgr;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static TestManager? testMgr => State.TestMgr;

    public JavaObject? java;
    public int curTestId;

    /// <summary>
    /// Creates the "[TestAction]" object and reaches the agent, once. When the agent cannot be reached the
    /// error is logged and the object removed, so a missing agent never stops the launch.
    /// </summary>
    public static void Init()
    {
        var state = State;
        if (state.TestMgr != null) return;
        var world = World.Current;
        var obj = world.Scene.Create(ObjectName);
        obj.KeepAcrossScenes = true;
        try
        {
            state.TestMgr = obj.AddComponent<TestManager>();
        }
        catch (JavaException e)
        {
            world.Scene.DestroyImmediate(obj);
            Debugger.LogError("测试代理不可用 > " + AgentClassName + ": " + e.Message);
        }
    }

    protected override void OnCreate()
    {
        var bridge = World.Java;
        java = bridge.GetClass(AgentClassName).Call<JavaObject>("GetInstance")
            ?? throw new JavaException($"{AgentClassName}.GetInstance() returned null");
        var activity = bridge.GetClass(JavaBridge.PlayerClassName).Get<JavaObject>(JavaBridge.CurrentActivityField);
        java.Call("Init", activity);
        log("TestManager Initialized");
    }

    public static void AddTest(int actId, string? checkPath, int checkTime, int waitTime, float x, float y)
    {
        if (State.TestMgr is not { } manager)
        {
            log("TestManager not Initialized");
            return;
        }
        manager.AddTestOption(actId, checkPath, checkTime, waitTime, x, y);
    }

    public void AddTestOption(int actId, string? path, int checkTime, int waitTime, float x, float y) =>
        java?.Call("AddTestOption", actId, path, checkTime, waitTime, x, y);

    /// <summary>The agent's check request: a path and a step id joined by "+"; the step passes when the path's first name is an active object.</summary>
    public void CheckAction(string? pathAndId)
    {
        if (string.IsNullOrEmpty(pathAndId))
        {
            log("Test path and id is null");
            return;
        }
        var parts = pathAndId.Split('+');
        if (parts.Length != 2)
        {
            log("Test path and id is format not legal > " + pathAndId);
            return;
        }
        curTestId = 0;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out curTestId))
        {
            log("Test id not legal > " + pathAndId);
            return;
        }
        var path = parts[0];
        if (path.Length > 0)
        {
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            if (World.Scene.FindActive(slash < 0 ? path : path[..slash]) == null)
            {
                log("检测条件失败 > " + pathAndId);
                return;
            }
        }
        log("检测条件成功 > " + pathAndId);
        java?.Call("CheckSuccess", curTestId);
    }

    /// <summary>Straight to the engine log at info level, not through the facade; the console still sees it there.</summary>
    public static void log(string msg) => World.Current.Log.Info(LogPrefix + msg);
}
