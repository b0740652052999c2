using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber;

/// <summary>Owner of the script environment; holds the debugging settings that the boot behaviour hands over.</summary>
public sealed class JavaScriptLauncher : Component
{
    public const string ObjectName = "_JSLauncherModule_";

    public bool WaitForDebugger;
    public bool EnableDebugger;
    public int runFlagState;
    public int DebuggerPort = -1;
    public string DebuggerRoot = "";

    /// <summary>Evaluates a text under a chunk name in the script environment; set when the environment is created, null before.</summary>
    public Action<string, string>? Evaluate { get; set; }

    private sealed class ProcessState
    {
        public JavaScriptLauncher? Instance;
    }

    public static JavaScriptLauncher Singleton
    {
        get
        {
            var state = World.Current.Singleton<ProcessState>();
            if (state.Instance is { IsDestroyed: false } live) return live;
            var world = World.Current;
            var host = world.Scene.FindActive(ObjectName);
            if (host == null)
            {
                host = world.Scene.Create(ObjectName);
                host.KeepAcrossScenes = true;
            }
            state.Instance = host.AddComponent<JavaScriptLauncher>();
            return state.Instance;
        }
    }

    /// <summary>Starts the game's scripts. This build carries no script host yet, which is reported as an error.</summary>
    public void StartJavaScript() => Debugger.LogError("[launcher]: this build has no script host; the scripts were not started");
}
