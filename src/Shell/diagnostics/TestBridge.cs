using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Diagnostics;

/// <summary>
/// The persisted test-mode switch: read once at launch, flipped by a gesture on the debug console, and
/// the door through which test steps reach the test agent while test mode is on.
/// </summary>
public static class TestBridge
{
    public const string key = "TestBridge_Test";
    public const string TestModeGesture = "2,1,2,1,2,3,2,3";

    private sealed class ProcessState
    {
        public bool InitCalled;
        public bool TestInited;
        public int Save = -1;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static bool initCalled => State.InitCalled;

    public static bool testInited => State.TestInited;

    public static void Init()
    {
        var state = State;
        if (state.InitCalled) return;
        state.InitCalled = true;
        state.Save = World.Current.Settings.GetInt(key, -1);
        if (state.Save == 1)
        {
            state.TestInited = true;
            Debugger.Log("测试模式已开启");
            TestManager.Init();
        }
        Debuger.AddTrigger(TestModeGesture, SwitchTestMode);
    }

    /// <summary>Forwards a step to the agent while test mode is on; otherwise the step is dropped.</summary>
    public static void AddTest(int actId, string? checkPath, int checkTime, int waitTime, float x, float y)
    {
        if (State.TestInited) TestManager.AddTest(actId, checkPath, checkTime, waitTime, x, y);
    }

    /// <summary>Decided by the switch as it was at launch, so drawing the gesture again repeats the same change.</summary>
    private static void SwitchTestMode()
    {
        var state = State;
        var settings = World.Current.Settings;
        var on = state.Save < 0;
        state.TestInited = on;
        TestManager.Init();
        Debugger.Log(on ? "开启测试模式" : "关闭测试模式");
        settings.SetInt(key, on ? 1 : -1);
        settings.Save();
    }
}
