using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;
using Tamber.Shell.Config;
using Tamber.Shell.Diagnostics;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;

namespace Tamber.Shell.Boot;

/// <summary>
/// The chain of steps between the loading window and the scripts: folders and configuration, the disk
/// check, the version configuration, the forced update, the background update, then the scripts. Each
/// step calls the next or hands it on as a completion callback.
/// </summary>
public sealed class StartUpManager
{
    public const string LowDiskText = "The hard disk space is too small. Please clean the hard disk and try again!";

    /// <summary>The login addresses of the version configuration as JSON text, for the scripts; null when none was read.</summary>
    public string? localJson;

    public static StartUpManager Singleton => World.Current.Singleton<StartUpManager>();

    public void onSplashEnd()
    {
        PlatformClass.Instance.Call("setGameLoadingFinish");
        PathUtil.InitPath();
        WWWLoader.Singleton.UseCache = false;
        BaseDownloader.SdkType = GameFlag.sdkType;
        BaseDownloader.channelId = GameFlag.channelId;
        LocalConfig.Singleton.Init();
        VersionConfig.Singleton.SetUrlList(LocalConfig.Singleton.ConfigUrlList);
        // The script engine is made on the pool while the update runs; the scripts still start at the sequence's end.
        JavaScriptLauncher.Singleton.PrepareEnvironment();
        checkDiskMemory();
    }

    public void checkDiskMemory()
    {
        if (DeviceUtils.IsLowDisk)
        {
            // Confirm runs this same check again, so the box returns until space is found; cancel
            // quits.
            initWnd.Instance.ShowErrorTips(LowDiskText, checkDiskMemory, World.Current.Quit);
            return;
        }
        if (LocalConfig.Singleton.NeedUnloadBuildInRes) PathUtil.ClearForce();
        checkVersoin();
    }

    public void checkVersoin() => VersionConfig.Singleton.CheckUpdate(checkAppUpdate, false);

    public void checkAppUpdate()
    {
        var local = LocalConfig.Singleton;
        var server = VersionConfig.Singleton;
        local.SetUrlList(server.ConfigUrlList);
        local.RaiseVersionSequence(server.Sequence);
        local.SaveToLocal();
        var force = ForceFileList.Singleton;
        force.Reset(server.ForceResVersion);
        force.SetUrlList(server.ForceResUrlList);
        force.downloadUrlList = server.ForceDownloadUrlList;
        var back = BackFileList.Singleton;
        back.Reset(server.BackResVersion);
        back.SetUrlList(server.BackResUrlList);
        back.downloadUrlList = server.BackDownloadUrlList;
        CoroutineManager.Singleton.startCoroutine(downloadFileList());
    }

    public IEnumerator downloadFileList()
    {
        var wnd = initWnd.Instance;
        // Gives the first phase a full second from sysInitTime: started at 5.0 and reached at 5.3,
        // this waits 0.7 s; reached at 7.0, it waits the minimum 0.01 s.
        yield return new WaitSeconds(Math.Max(0.01f, wnd.sysInitTime + 1 - World.Current.Time.Time));
        // Stopped before the forced update, or its next step would pull the bar back into the 0-20
        // range.
        wnd.StopSysInitProgress();
        ForceFileList.Singleton.CheckUpdate(LocalConfig.Singleton.LocalForceResVersion, () =>
        {
            // Recorded only in the completion callback, so a run that ends during the update does
            // not store the new version here.
            LocalConfig.Singleton.ForceResVersion = VersionConfig.Singleton.ForceResVersion;
            LocalConfig.Singleton.SaveToLocal();
            CoroutineManager.Singleton.startCoroutine(goExit());
        });
    }

    public IEnumerator goExit()
    {
        // One of one in the HotFix phase puts the bar at 20 + 50 = 70; the short wait gives it
        // time to be drawn.
        initWnd.Instance.ShowProgress(1, 1, EProgressType.HotFix);
        yield return new WaitSeconds(0.1f);
        exit();
    }

    public void exit()
    {
        var back = BackFileList.Singleton;
        // The background download is handed over as a callback and not waited for; the scripts
        // start meanwhile.
        back.CheckUpdate(back.BeginBackDownLoad, false);
        WWWLoader.Singleton.ReleaseCoroutine();
        // Set before the scripts start, since they read it. A null is logged as an error but does
        // not stop the launch.
        localJson = VersionConfig.Singleton.LoginMsgJsonValue;
        if (localJson == null) Debuger.LogError("VersionConfig拉取失败！");
        Debugger.Log(localJson ?? "null");
        Debugger.Log("[launcher]:初始化服务器文件版本列表...");
        Launcher.Singleton.startJsEngine();
    }
}
