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

    public static JavaScriptLauncher Singleton => World.Current.ComponentSingleton<JavaScriptLauncher>(ObjectName);

    /// <summary>Starts the game's scripts. This build carries no script host yet, which is reported as an error.</summary>
    public void StartJavaScript() => Debugger.LogError("[launcher]: this build has no script host; the scripts were not started");
}
