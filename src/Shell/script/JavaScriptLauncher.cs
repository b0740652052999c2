using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Net;
using Tamber.Platform.Routines;
using Tamber.Platform.Scenes;
using Tamber.Platform.Scripting;
using Tamber.Platform.Ui;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Resources;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Script;

/// <summary>
/// Owns the one script environment: creates it, has the packed scripts opened, runs the entry module's
/// <c>init</c> with itself, then ticks the environment each frame and forwards the frame moments to the
/// callbacks the scripts install.
/// </summary>
public class JavaScriptLauncher : Component
{
    public const string ObjectName = "_JSLauncherModule_";
    public const string EntryChunk = "chunk";
    public const string EntryCode = "const m = require('bootstrap.js'); m.init;";

    /// <summary>The loading window's box when the scripts cannot start (one line of the box); Yes starts them again, No quits.</summary>
    public const string StartFailedText = "The game could not start: its scripts did not load.";

    public bool WaitForDebugger;
    public bool EnableDebugger;
    public int runFlagState;
    public int DebuggerPort = -1;
    public string DebuggerRoot = "";

    /// <summary>With <see cref="WaitForDebugger"/>: how long the scripts wait for a debugger before running without one.</summary>
    public TimeSpan DebuggerWaitLimit = Timeout.InfiniteTimeSpan;

    /// <summary>Development: modules come straight from this folder instead of the packed bundle, and a change to one restarts the scripts.</summary>
    public string? ScriptsFolder;

    /// <summary>With <see cref="ScriptsFolder"/>: how long the folder must stay unchanged before the scripts restart.</summary>
    public double ReloadQuietSeconds = 0.25;

    /// <summary>Longest time one call into the scripts may run before it is interrupted and logged.</summary>
    public TimeSpan ScriptTimeBudget = TimeSpan.FromSeconds(5);

    /// <summary>The scripts' heap limit: past it an allocation fails with a script error, and the engine's heap never grows past twice it.</summary>
    public ulong ScriptHeapLimitBytes = ScriptEnvironmentOptions.DefaultMaxHeapBytes;

    public ScriptEnvironment? env;
    public Action<float>? JS_update;
    public Action<float>? JS_fixedUpdate;
    public Action<float>? JS_lateUpdate;
    public Action? JS_finalize;


    public static JavaScriptLauncher Singleton => World.Current.ComponentSingleton<JavaScriptLauncher>(ObjectName);

    public JavaScriptLoader? loader { get; private set; }

    /// <summary>True once the entry step has run, whatever it found.</summary>
    internal bool EntryStepDone { get; private set; }

    /// <summary>
    /// Why the entry module did not load, while it has not loaded once in this run: an unattended run ends on it. A live
    /// reload that fails after the scripts ran is logged only, so editing a module never ends the run.
    /// </summary>
    public string? EntryFailure { get; private set; }

    private bool _entryLoaded;

    /// <summary>Watches <see cref="ScriptsFolder"/> once the scripts have started from it.</summary>
    internal ScriptFolderWatcher? watcher { get; private set; }

    public void StartJavaScript()
    {
        if (env != null)
        {
            Debugger.LogWarning("[launcher]: the scripts are already running");
            return;
        }
        Start(WaitForDebugger);
        if (ScriptsFolder != null) watcher ??= new ScriptFolderWatcher(ScriptsFolder);
    }

    /// <summary>What an environment is made with: one made ahead is taken over only when these have not changed since.</summary>
    private readonly record struct EnvironmentSettings(string ModuleRoot, int DebuggerPort, bool EnableDebugger, bool WaitForDebugger,
        TimeSpan DebuggerWaitLimit, TimeSpan ScriptTimeBudget, ulong ScriptHeapLimitBytes);

    // Modules read from a folder are named by their files there, so a debugger opens the real sources.
    private EnvironmentSettings CurrentSettings(bool waitForDebugger) =>
        new(ScriptsFolder ?? DebuggerRoot, DebuggerPort, EnableDebugger, waitForDebugger, DebuggerWaitLimit, ScriptTimeBudget, ScriptHeapLimitBytes);

    private PendingWork<(JavaScriptLoader, ScriptEnvironment)>? _prepared;
    private EnvironmentSettings _preparedFor;

    /// <summary>
    /// Makes the script environment ahead on the pool (the engine, the binding units, the callback shapes) while the
    /// start-up update runs; the scripts themselves are read and run only when <see cref="StartJavaScript"/> is
    /// called, since the update may replace them. Nothing is made ahead with a debugger: its port opens, and its
    /// wait holds, when the scripts start.
    /// </summary>
    public void PrepareEnvironment()
    {
        if (env != null || _prepared != null || EnableDebugger) return;
        var settings = _preparedFor = CurrentSettings(WaitForDebugger);
        _prepared = PendingWork<(JavaScriptLoader, ScriptEnvironment)>.Run(() => MakeEnvironment(settings));
    }

    /// <summary>The environment made ahead when it was made with these settings and did not fail; else null, and one made ahead with others is disposed.</summary>
    private (JavaScriptLoader, ScriptEnvironment)? TakePrepared(EnvironmentSettings settings)
    {
        var prepared = _prepared;
        _prepared = null;
        if (prepared == null) return null;
        try
        {
            var made = prepared.Take(Timeout.InfiniteTimeSpan);
            if (settings == _preparedFor) return made;
            made.Item2.Dispose();
        }
        catch (Exception e)
        {
            Debugger.LogWarning("[launcher]: the script environment made ahead failed, making it again: " + e.Message);
        }
        return null;
    }

    private static void DisposeWhenMade(PendingWork<(JavaScriptLoader, ScriptEnvironment)> prepared)
    {
        try
        {
            prepared.Take(Timeout.InfiniteTimeSpan).Item2.Dispose();
        }
        catch (Exception)
        {
            // It failed to be made: there is nothing to dispose, and nobody left to tell.
        }
    }

    private (JavaScriptLoader, ScriptEnvironment) MakeEnvironment(EnvironmentSettings settings)
    {
        var made = new JavaScriptLoader(settings.ModuleRoot);
        var environment = new ScriptEnvironment(made, settings.DebuggerPort, new ScriptEnvironmentOptions
        {
            EnableDebugger = settings.EnableDebugger,
            WaitForDebugger = settings.WaitForDebugger,
            DebuggerWaitLimit = settings.DebuggerWaitLimit,
            DebuggerListening = port => Debugger.Log("[launcher]: script debugger on 127.0.0.1:" + port + " (targets at http://127.0.0.1:" + port + "/json/list)" + (settings.WaitForDebugger ? ", waiting for it to attach" : "")),
            InterruptBudget = settings.ScriptTimeBudget,
            MaxHeapBytes = settings.ScriptHeapLimitBytes,
            Register = AutoStaticCodeRegister.Register,
            ReportError = text => Debugger.LogError("[js]: " + text),
            Log = WriteScriptLine,
        });
        RegisterClasses(environment);
        return (made, environment);
    }

    private void Start(bool waitForDebugger)
    {
        // Local test servers are a development run's; a packed game reaches only the hosts its configuration names.
        ScriptSandbox.Singleton.AllowLoopback = ScriptsFolder != null;
        var settings = CurrentSettings(waitForDebugger);
        (loader, env) = TakePrepared(settings) ?? MakeEnvironment(settings);
        if (env.DebuggerWaitTimedOut) Debugger.LogWarning("[launcher]: no debugger attached within " + DebuggerWaitLimit.TotalSeconds + " s; the scripts run without one");
        World.Log.Enabled = Debugger.getuseLog();
        if (ScriptsFolder != null) PackedResTool.GetFolderRes(PackedResTool.tsPackedRes, ScriptsFolder, EntryStep);
        else PackedResTool.GetPackedRes(PackedResTool.tsPackedRes, PathUtil.packedJsName, PathUtil.jsSuffix, EntryStep);
    }

    /// <summary>Declares the callback shapes that script functions may take where the host expects a callback.</summary>
    public virtual void RegisterClasses(ScriptEnvironment environment)
    {
        environment.DeclareCallback<Action<int>>();
        environment.DeclareCallback<Action<bool>>();
        environment.DeclareCallback<Action<float>>();
        environment.DeclareCallback<Action<string>>();
        environment.DeclareCallback<Action<int, int>>();
        environment.DeclareCallback<Action<int, string>>();
        environment.DeclareCallback<Action<byte[], int>>();
        environment.DeclareCallback<Action<string, string>>();
        environment.DeclareCallback<Action<string, bool>>();
        environment.DeclareCallback<Action<string, object>>();
        environment.DeclareCallback<Action<int, UiObject>>();
        environment.DeclareCallback<Action<string, HttpGet>>();
        environment.DeclareCallback<Func<int, string>>();
    }

    /// <summary>Evaluates a text in the environment, as messages from the platform side do; fails while the scripts have not started.</summary>
    public object? Evaluate(string code) =>
        (env ?? throw new InvalidOperationException("The script environment does not exist yet: the scripts have not been started.")).Eval(code, EntryChunk);

    private static void WriteScriptLine(ScriptLogLevel level, string text)
    {
        switch (level)
        {
            case ScriptLogLevel.Error: Debugger.LogError("[js]: " + text); break;
            case ScriptLogLevel.Warning: Debugger.LogWarning("[js]: " + text); break;
            default: Debugger.Log("[js]: " + text); break;
        }
    }

    private void EntryStep()
    {
        EntryStepDone = true;
        UpdatePrompts.Current.ShowProgress(1, 1, EProgressType.LogicInit);
        JavaScriptMain? main;
        try
        {
            main = env!.Eval<JavaScriptMain>(EntryCode, EntryChunk);
        }
        catch (Exception e)
        {
            var why = env!.Describe(e);
            Debugger.LogError("[launcher]: the entry module bootstrap.js did not load: " + why);
            if (_entryLoaded) return;
            EntryFailure = why;
            UpdatePrompts.Current.ShowErrorTips(StartFailedText, () => StartAgain("[launcher]: starting the scripts again"), World.Quit, "Try again", "Quit");
            return;
        }
        EntryFailure = null;
        _entryLoaded = true;
        if (main == null) return;
        Debugger.Log("[launcher]: init of bootstrap.js runs");
        main(this);
    }

    protected override void OnFrame()
    {
        if (env == null) return;
        env.Tick(World.Time.RealtimeSinceStartup);
        JS_update?.Invoke(World.Time.UnscaledDeltaTime);
    }

    protected override void OnPhysicsStep() => JS_fixedUpdate?.Invoke(FrameTime.PhysicsStep);

    protected override void OnAfterFrame()
    {
        JS_lateUpdate?.Invoke(World.Time.UnscaledDeltaTime);
        if (watcher?.TakeSettled(World.Time.RealtimeSinceStartup, ReloadQuietSeconds) is { } changed)
            StartAgain("[launcher]: scripts changed (" + string.Join(", ", changed) + "): restarting the script environment");
    }

    /// <summary>
    /// A fresh environment running the entry again. The old scripts' <c>JS_finalize</c> runs first so they
    /// can undo what they set up; callbacks of theirs that the shell still holds are ignored from then on.
    /// The restart does not wait for a debugger again.
    /// </summary>
    private void StartAgain(string why)
    {
        Debugger.Log(why);
        JS_finalize?.Invoke();
        JS_update = JS_fixedUpdate = JS_lateUpdate = null;
        JS_finalize = null;
        env?.Dispose();
        env = null;
        EntryStepDone = false;
        Start(waitForDebugger: false);
    }

    protected override void OnDestroyed()
    {
        JS_finalize?.Invoke();
        watcher?.Dispose();
        // An environment made ahead and never taken (the start-up ended before the scripts) goes with the launcher, once made.
        if (_prepared is { } prepared) _ = Task.Run(() => DisposeWhenMade(prepared));
        _prepared = null;
    }
}
