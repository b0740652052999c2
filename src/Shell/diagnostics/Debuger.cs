using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Platform.Input;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Diagnostics;

/// <summary>
/// The in-game debug console: collects the shell's lines and the engine log's messages into a coloured
/// list and shows them in a draggable window. Hidden until a one-stroke gesture across the four screen
/// quadrants unlocks it; once shown, further gestures fire registered actions.
/// </summary>
public sealed partial class Debuger : Component
{
    public const int saveLogCout = 908;
    public const string ObjectName = "Vex_Debuger";
    public const string IsDebugKey = "isDebug";
    public const string GMWndKey = "GMWnd";
    public const string UnlockSequence = "1,2,1,2,1,4,1,4,1,2,1,2,1,4,1,4,1,2,1,2,1,4,1";

    // Each page's list is its own scroll view, so switching pages keeps each one's position.
    private const int LogPageId = 0, BundlesPageId = 1;

    /// <summary>Scrolling to this position shows the end of the list.</summary>
    public const float ScrollToEnd = 2147483648f;

    /// <summary>The console's process-wide state, kept per World.</summary>
    private sealed class ProcessState
    {
        public Debuger? Instance;
        public bool IsDebug;
        public bool LogLock;
        public bool LogToGui;
        // Echo from the start, so lines logged before the launch sequence enables the console still reach the engine log.
        public bool LogToConsole = true;
        public bool Able = true;
        public RectF ScreenRect;
        public RectF WindRect;
        public Color ColorLog = Color.White;
        public Color ColorWrn = Color.Yellow;
        public Color ColorErr = Color.Red;
        public readonly List<DebugInfo> LogList = [];
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static Debuger? instance => State.Instance;

    /// <summary>Whether the console was ever unlocked on this device (stored); lines are kept either way.</summary>
    public static bool isDebug => State.IsDebug;

    public static bool logLock => State.LogLock;

    public static bool logToGUI
    {
        get => State.LogToGui;
        set => State.LogToGui = value;
    }

    public static bool logToConsole
    {
        get => State.LogToConsole;
        set => State.LogToConsole = value;
    }

    public static RectF screenRect => State.ScreenRect;

    public static RectF windRect
    {
        get => State.WindRect;
        set => State.WindRect = value;
    }

    public static Color colorLog => State.ColorLog;

    public static Color colorWrn => State.ColorWrn;

    public static Color colorErr => State.ColorErr;

    /// <summary>The kept entries, oldest first.</summary>
    public static IReadOnlyList<DebugInfo> logList => State.LogList;

    /// <summary>Whether the console may exist. Switching it off destroys the console object and stops the echo; the list stays.</summary>
    public static new bool Enabled
    {
        get => State.Able;
        set
        {
            var state = State;
            state.Able = value;
            if (value) createInstance();
            else if (state.Instance is { } console)
            {
                console._retired = true;
                state.Instance = null;
                console.World.Scene.Destroy(console.Owner);
            }
            state.LogToConsole = value;
        }
    }

    /// <summary>Creates the console object when it is allowed and missing.</summary>
    public static void createInstance()
    {
        var world = World.Current;
        var state = world.Singleton<ProcessState>();
        if (!state.Able || state.Instance != null) return;
        getIsDebug();
        state.ScreenRect = new RectF(0, 0, world.ScreenWidth, world.ScreenHeight);
        var side = Math.Min(world.ScreenHeight, world.ScreenWidth) / 1.1f;
        state.WindRect = new RectF(10, 10, side, side);
        var obj = world.Scene.Create(ObjectName);
        obj.KeepAcrossScenes = true;
        var console = obj.AddComponent<Debuger>();
        state.Instance = console;
        console.triggerArr = UnlockSequence.Split(',');
    }

    public static void getIsDebug() => State.IsDebug = World.Current.Settings.GetString(IsDebugKey) == "true";

    // Single-line overloads keep the facade's calls free of a params array.
    public static void Log(string msg) => AddLine(LogKind.Log, msg);

    public static void LogWarning(string msg) => AddLine(LogKind.Warning, msg);

    public static void LogError(string msg) => AddLine(LogKind.Error, msg);

    public static void Log(params object?[] msg) => AddLine(LogKind.Log, Join(msg));

    public static void LogWarning(params object?[] msg) => AddLine(LogKind.Warning, Join(msg));

    public static void LogError(params object?[] msg) => AddLine(LogKind.Error, Join(msg));

    /// <summary>The engine log's receiver: messages other than the console's own echo become entries, an exception's stack trace a second one.</summary>
    public static void OnSystemLog(string logString, string stackTrace, LogKind type)
    {
        var state = State;
        if (state.LogLock) return;
        var echo = state.LogToConsole;
        state.LogToConsole = false;
        try
        {
            switch (type)
            {
                case LogKind.Warning: LogWarning(logString); break;
                case LogKind.Log: Log(logString); break;
                default:
                    LogError(logString);
                    if (logString.Contains("Exception", StringComparison.Ordinal)) LogError(stackTrace);
                    break;
            }
        }
        finally
        {
            state.LogToConsole = echo;
        }
    }

    /// <summary>Replaces the unlock gesture when <paramref name="trigger"/> has entries.</summary>
    public static void SetTrigger(string[]? trigger)
    {
        if (!State.Able) return;
        createInstance();
        if (trigger is { Length: > 0 } && State.Instance is { } console) console.triggerArr = trigger;
    }

    /// <summary>Registers <paramref name="callback"/> for a gesture drawn while the console is shown; callbacks of one gesture run in the order added.</summary>
    public static void AddTrigger(string trigger, Action callback)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(callback);
        if (!State.Able) return;
        createInstance();
        if (State.Instance is not { } console) return;
        console.triggerMap[trigger] = console.triggerMap.TryGetValue(trigger, out var existing) ? existing + callback : callback;
    }

    /// <summary>The receiver the launch sequence registers with the engine log; one instance, so the console can tell it is registered.</summary>
    public static readonly LogReceiver SystemLogReceiver = OnSystemLog;

    /// <summary>
    /// The list, the lock and the echo's return are main-thread matters. A line from another thread is echoed
    /// at once (the engine log hands it to its receiver at the next frame, and the console's receiver keeps
    /// it from there); when it would not come back that way, it is posted to the main thread, which adds
    /// it at its next frame.
    /// </summary>
    internal static void AddLine(LogKind kind, string text)
    {
        var world = World.Current;
        var state = world.Singleton<ProcessState>();
        if (!world.IsMainThread)
        {
            var echoed = state.LogToConsole && world.Log.Enabled;
            if (echoed) world.Log.Write(text, "", kind);
            if (echoed && world.Log.Receiver == SystemLogReceiver) return;
            PostLine(world, state, kind, text, echo: !echoed);
            return;
        }
        Add(world, state, kind, text, echo: true);
    }

    // Its own method, so the closure is made only for a line from another thread.
    private static void PostLine(World world, ProcessState state, LogKind kind, string text, bool echo) =>
        world.MainThread.Post(() => Add(world, state, kind, text, echo));

    private static void Add(World world, ProcessState state, LogKind kind, string text, bool echo)
    {
        createInstance();
        state.LogLock = true;
        try
        {
            if (echo && state.LogToConsole) world.Log.Write(text, "", kind);
            // Kept whether or not the console was ever unlocked, so that its first opening shows how the run went.
            var color = kind switch
            {
                LogKind.Log => state.ColorLog,
                LogKind.Warning => state.ColorWrn,
                _ => state.ColorErr,
            };
            state.LogList.Add(new DebugInfo(text, color));
            if (state.LogList.Count > saveLogCout) state.LogList.RemoveAt(0);
        }
        finally
        {
            state.LogLock = false;
        }
    }

    private static string Join(object?[] msg) => string.Join(",", msg.Select(static m => m?.ToString() ?? "Null"));

    private readonly Action<int> _drawWindow;
    private readonly DebugBundlesPage _bundles = new();
    private bool _retired;
    private bool _showBundles;

    public Debuger() => _drawWindow = DrawWindow;

    public bool isOpen;
    public Vector2 scrollPos;
    public float offset = 10;
    public readonly List<string> triggerNow = [];
    public string[] triggerArr = [];
    public readonly Dictionary<string, Action> triggerMap = [];

    public void setIsDebug()
    {
        World.Settings.SetString(IsDebugKey, "true");
        State.IsDebug = true;
    }

    /// <summary>Toggles the stored developer-window flag, shows the new value in red and runs the scripts' callback.</summary>
    public void setGMWnd()
    {
        var settings = World.Settings;
        var value = settings.GetString(GMWndKey) == "true" ? "false" : "true";
        settings.SetString(GMWndKey, value);
        // Saved at once: this engine writes the settings only on request, and the flag must survive a restart.
        settings.Save();
        LogError(value);
        s_developerWindowToggled();
    }

    // The scripts' callback sits above the console: the boot layer connects it when the shell loads.
    private static Action s_developerWindowToggled = static () => { };

    /// <summary>Connects what runs after the developer-window flag was toggled.</summary>
    internal static void Connect(Action developerWindowToggled) => s_developerWindowToggled = developerWindowToggled;

    /// <summary>Records the quadrant of <paramref name="pos"/> (origin bottom left) unless the stroke is still in it.</summary>
    public void addXiangXian(Vector2 pos)
    {
        var halfWidth = World.ScreenWidth / 2;
        var halfHeight = World.ScreenHeight / 2;
        var quadrant = pos.Y > halfHeight ? (pos.X > halfWidth ? "1" : "2") : (pos.X <= halfWidth ? "3" : "4");
        if (triggerNow.Count == 0 || triggerNow[^1] != quadrant) triggerNow.Add(quadrant);
    }

    /// <summary>Evaluates the finished stroke: while hidden it can only unlock; while shown it fires the actions registered for it.</summary>
    public void checkTriggerShowGUI()
    {
        try
        {
            var state = State;
            if (!state.LogToGui)
            {
                if (!triggerNow.SequenceEqual(triggerArr)) return;
                state.LogToConsole = true;
                state.LogToGui = true;
                setIsDebug();
                Debugger.setuseLog();
                return;
            }
            if (triggerMap.TryGetValue(string.Join(",", triggerNow), out var action)) action();
        }
        finally
        {
            triggerNow.Clear();
        }
    }

    /// <summary>
    /// One stroke at a time, from the frame's events in order, so a press and release within one frame
    /// still make a stroke: on a touch screen only while exactly one finger is down (moves record, the end
    /// evaluates); with the mouse, holding the button records and releasing it evaluates. A touch reported
    /// in the frame decides that the frame is read as touch.
    /// </summary>
    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.TouchCount > 0)
        {
            if (input.TouchCount != 1) return;
            foreach (var touch in input.TouchEvents)
            {
                if (touch.Phase == TouchStage.Ended) checkTriggerShowGUI();
                else if (touch.Phase == TouchStage.Moved) addXiangXian(touch.Position);
            }
            return;
        }
        foreach (var e in input.MouseButtonEvents)
        {
            if (e.Button != 0) continue;
            if (e.Down) addXiangXian(e.Position);
            else checkTriggerShowGUI();
        }
        if (input.GetMouseButton(0)) addXiangXian(input.MousePosition);
    }

    protected override void OnGui()
    {
        var state = State;
        if (!state.Able || !state.LogToGui) return;
        var gui = World.Gui;
        if (!isOpen)
        {
            if (!gui.Button("Open", 300, 120)) return;
            isOpen = true;
            scrollPos.Y = ScrollToEnd;
            return;
        }
        state.WindRect = gui.Window(0, state.WindRect, _drawWindow, "DebugWindow");
    }

    private void DrawWindow(int id)
    {
        var gui = World.Gui;
        var state = State;
        var window = state.WindRect;
        var area = new RectF(offset, offset, window.Width - 2 * offset, window.Height - 2 * offset);
        gui.BeginArea(area);
        gui.Space(10);
        gui.BeginRow();
        if (gui.Button("Close", 60, 60)) isOpen = false;
        gui.Space(5);
        if (gui.Button("Clear", 60, 60)) state.LogList.Clear();
        gui.Space(5);
        if (gui.Button("Hide", 60, 60)) state.LogToGui = false;
        if (gui.Button("GMWnd", 60, 60)) setGMWnd();
        gui.EndRow();
        gui.Space(5);

        // The list takes the height the two rows of buttons leave.
        var gap = ImmediateGui.Gap;
        var listHeight = Math.Max(0, area.Height - 10 - 5 - 2 * (60 + gap) - gap);
        if (_showBundles)
        {
            _bundles.scrollPos = gui.BeginScrollView(BundlesPageId, _bundles.scrollPos, area.Width, listHeight);
            _bundles.Draw(gui);
        }
        else
        {
            scrollPos = gui.BeginScrollView(LogPageId, scrollPos, area.Width, listHeight);
            var list = state.LogList;
            for (var i = 0; i < list.Count; i++) gui.Label(list[i].msg, list[i].Style);
        }
        gui.EndScrollView();

        gui.BeginRow();
        if (gui.Button("Up", 60, 60)) Scroll(-100);
        if (gui.Button("Down", 60, 60)) Scroll(100);
        if (gui.Button(_showBundles ? "Log" : "Bundles", 60, 60)) _showBundles = !_showBundles;
        if (_showBundles && gui.Button("Collect", 60, 60)) DebugBundlesPage.Collect();
        gui.EndRow();
        gui.EndArea();
        gui.DragWindow(state.ScreenRect);
    }

    private void Scroll(float by)
    {
        if (_showBundles) _bundles.scrollPos.Y += by;
        else scrollPos.Y += by;
    }

    /// <summary>Destroyed by anything but <see cref="Enabled"/> = false, the console is not allowed back.</summary>
    protected override void OnDestroyed()
    {
        var state = State;
        if (_retired || state.Instance != this) return;
        state.Instance = null;
        state.Able = false;
    }
}
