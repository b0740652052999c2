using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Platform.Ui;
using Tamber.Shell.Bundles;
using Tamber.Shell.Diagnostics;
using Tamber.Shell.Resources;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;

namespace Tamber.Shell.Boot;

/// <summary>The launch sequence: test hooks, engine-wide settings, the debug console and its engine-log receiver, worker-thread policy, then the loading window.</summary>
public sealed class Launcher
{
    public const string LoadingDescriptionUrl = "res/gui/ui_loading_fui.bytes";
    public const string LoadingPackagePath = "res/gui/ui_loading";
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;
    public const string DisableThreadTimeoutKey = "dis_multi_thread_timeout";
    /// <summary>
    /// Looked up exactly as spelt: under another spelling, values saved with this key would no
    /// longer be found.
    /// </summary>
    public const string DisableThreadAutoClearKey = "dis_multi_thread_atuoclear";

    public static Launcher Singleton => World.Current.Singleton<Launcher>();

    public void launchGame()
    {
        TestBridge.Init();
        Debugger.Log("[launcher]:启动游戏...");
        initGameSettings();
        ResManager.Instance.LoadRes(LoadingDescriptionUrl, OnLoadingDescription, true, (int)EResType.Buffer);
    }

    private static void OnLoadingDescription(string url)
    {
        if (ResManager.Instance.GetRes(LoadingDescriptionUrl) == null)
        {
            Debugger.Log("[launcher]:加载初始界面配置文件失败：ui_loading_fui.bytes 不存在");
            return;
        }
        UiToolkit.Current.AddPackage(LoadingPackagePath);
        initWnd.Instance.Init();
        // Released last, so the resource manager still holds the description while the package is
        // added and the window starts loading.
        ResManager.Instance.Unload(url);
    }

    public void initGameSettings()
    {
        var world = World.Current;
        Encoder.InitDecoder();
        Debuger.Enabled = true;
        world.Log.Enabled = true;
        world.Log.Receiver = Debuger.SystemLogReceiver;
        world.Display.SleepTimeout = DisplaySettings.NeverSleep;
        world.Display.RunInBackground = true;
        world.Display.VSyncCount = 0;
        world.Backend.Apply(world.Display);
        InitMultiThreadSetting();
        FitDesign(UiToolkit.Current.Screen);
        UiToolkit.Current.ResourceHook = LoadFromResources;
    }

    /// <summary>
    /// The whole portrait design fits any window, centred with bars, at start and after every resize: the fit
    /// places the root, so its position is left alone (the fixed shift once set here cut wide windows off).
    /// </summary>
    internal static void FitDesign(UiScreen screen) => screen.SetDesignResolution(DesignWidth, DesignHeight, DesignMatch.Both);

    /// <summary>The toolkit's files come from the resource manager, which owns them: the toolkit must never release them.</summary>
    private static object? LoadFromResources(string name, string extension, Type kind, out UiRelease release)
    {
        release = UiRelease.Owner;
        return ResManager.Instance.GetRes(name + extension);
    }

    public void InitMultiThreadSetting()
    {
        var settings = World.Current.Settings;
        // The stored flags switch a feature off, and only the exact text "true" does so; a missing
        // value or "True" leaves it on.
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
