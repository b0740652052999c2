using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;
using Tamber.Shell.Script;

namespace Tamber.Shell.Boot;

/// <summary>The boot behaviour: hands its debugging settings to the script launcher and starts the launch sequence.</summary>
public sealed class main : Component
{
    public bool WaitForDebugger;
    public bool AB资源类型检测;
    public WanyongBao 网络 = WanyongBao.现网;
    public RunFlag 资源加载方式 = RunFlag.原始资源;
    public int DebuggerPort = 5556;
    public string DebuggerRoot = Path.Combine(World.Current.Folders.PackagePath, "../ArtResources/bin");

    protected override void OnCreate()
    {
        var launcher = JavaScriptLauncher.Singleton;
        launcher.WaitForDebugger = WaitForDebugger;
        launcher.DebuggerPort = DebuggerPort;
        launcher.DebuggerRoot = DebuggerRoot;
        launcher.runFlagState = (int)资源加载方式;
        Launcher.Singleton.launchGame();
    }

    protected override void OnFrame()
    {
        // Held, not pressed: a held back key runs the escape chain once per frame.
        if (World.Input.GetKey(Key.Escape)) TsReflectDefine.Instance.RunEscapeAction();
    }
}
