using Tamber.Platform.Core;

namespace Tamber;

/// <summary>The launch sequence: engine-wide settings, logging hooks, worker-thread policy, then the loading window.</summary>
public sealed class Launcher
{
    public const string DisableThreadTimeoutKey = "dis_multi_thread_timeout";
    public const string DisableThreadAutoClearKey = "dis_multi_thread_atuoclear";

    public static Launcher Singleton => World.Current.Singleton<Launcher>();

    public void launchGame()
    {
        Debugger.Log("[launcher]:启动游戏...");
        initGameSettings();
        Debugger.Log("[launcher]: launch stops here: this build has no loading window yet");
    }

    public void initGameSettings()
    {
        var world = World.Current;
        Encoder.InitDecoder();
        world.Log.Enabled = true;
        world.Display.SleepTimeout = DisplaySettings.NeverSleep;
        world.Display.RunInBackground = true;
        world.Display.VSyncCount = 0;
        world.Backend.Apply(world.Display);
        InitMultiThreadSetting();
    }

    public void InitMultiThreadSetting()
    {
        var settings = World.Current.Settings;
        ThreadHandler.EnableTimeOut = settings.GetString(DisableThreadTimeoutKey) != "true";
        ThreadHandler.EnableAutoClear = settings.GetString(DisableThreadAutoClearKey) != "true";
        CoroutineManager.Singleton.startCoroutine(ThreadHandler.AutoClearDeadThread());
    }

    public void startJsEngine()
    {
        Debugger.Log("[launcher]:启动JS引擎");
        JavaScriptLauncher.Singleton.StartJavaScript();
    }
}
