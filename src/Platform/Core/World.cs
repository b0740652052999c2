using System.Collections.Concurrent;
using System.Diagnostics;
using Tamber.Platform.Assets;
using Tamber.Platform.Bridge;
using Tamber.Platform.Gui;
using Tamber.Platform.Headless;
using Tamber.Platform.Input;
using Tamber.Platform.Logging;
using Tamber.Platform.Net;
using Tamber.Platform.Rendering;
using Tamber.Platform.Routines;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;


namespace Tamber.Platform.Core;

/// <summary>
/// Everything one process owns: clock and frame loop, scene, engine log, settings, folders, HTTP and a
/// table of singletons. Production has exactly one; each test makes its own. The World that a thread
/// (and what it starts) sees is <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly AsyncLocal<World?> s_current = new();

    private readonly World? _previous;
    private readonly ConcurrentDictionary<Type, object> _singletons = new();
    private readonly List<string> _ownedFolders = [];
    private float _physicsAccumulator;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? new ManualClock();
        Platform = options.Platform;
        TimeProvider = options.TimeProvider ?? TimeProvider.System;
        Backend = options.Backend ?? new HeadlessBackend();
        Time = new FrameTime(Clock);
        Log = new EngineLog(MainThread) { Echo = options.LogEcho };
        var package = new PackageFolder(options.PackagePath ?? OwnedTempFolder("package"));
        Folders = new Folders(package, options.DataFolder ?? OwnedTempFolder("data"));
        Files = new GameFileSystem(package);
        Resources = new BuiltInResources(package);
        Settings = new SettingsStore(Folders.DataFolder, Log);
        Http = new HttpService(options.Http, Files);
        Scene = new Scene(this);
        Shaders = new ShaderLibrary(Log);
        Routines = new RoutineScheduler(this);
        Java = new JavaBridge(Log, MainThread, Scene);
        Backend.Attach(MainThread);
        _previous = s_current.Value;
        s_current.Value = this;
    }

    /// <summary>The World of this thread and of the work it started.</summary>
    public static World Current => s_current.Value ?? throw new InvalidOperationException("No World is current here: create one with new World(...) first.");

    public static bool HasCurrent => s_current.Value != null;

    public IClock Clock { get; }

    public DevicePlatform Platform { get; }

    public IBackend Backend { get; }

    /// <summary>Wall-clock date and time, separate from the frame clock so tests can fix both.</summary>
    public TimeProvider TimeProvider { get; }

    public FrameTime Time { get; }

    public EngineLog Log { get; }

    /// <summary>Work handed to this World's main thread from any thread, run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    public Folders Folders { get; }

    public GameFileSystem Files { get; }

    public BuiltInResources Resources { get; }

    public SettingsStore Settings { get; }

    public HttpService Http { get; }

    public Scene Scene { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The shaders of this World, found by name.</summary>
    public ShaderLibrary Shaders { get; }

    /// <summary>The Java side: class handles and the scene messages it sends.</summary>
    public JavaBridge Java { get; }

    public InputState Input { get; } = new();

    /// <summary>The immediate-mode GUI that components draw with in their GUI moment.</summary>
    public ImmediateGui Gui { get; } = new();

    public DisplaySettings Display { get; } = new();

    public Color ClearColor { get; set; } = Color.Black;

    public int ScreenWidth => Backend.ScreenWidth;

    public int ScreenHeight => Backend.ScreenHeight;

    public bool IsMainThread => MainThread.IsMainThread;

    /// <summary>True once <see cref="Quit"/> was called; the player's loop then ends.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, on the main thread, when the application is asked to end.</summary>
    public event Action? Quitting;

    /// <summary>The World's instance of <typeparamref name="T"/>, made on first use; process-wide state of the shell lives here.</summary>
    public T Singleton<T>() where T : class, new() => Singleton(static () => new T());

    /// <summary>The same, for a type made by <paramref name="create"/> (a private constructor), which runs once per World.</summary>
    public T Singleton<T>(Func<T> create) where T : class
    {
        if (_singletons.TryGetValue(typeof(T), out var made)) return (T)made;
        var instance = create();
        return (T)_singletons.GetOrAdd(typeof(T), instance);
    }

    /// <summary>
    /// The World's live component <typeparamref name="T"/> on the scene object <paramref name="objectName"/>, which is
    /// found or created and kept across scene changes; made again when the last one was destroyed.
    /// </summary>
    public T ComponentSingleton<T>(string objectName) where T : Component, new()
    {
        var holder = Singleton<ComponentHolder<T>>();
        if (holder.Live is { IsDestroyed: false } live) return live;
        var host = Scene.FindActive(objectName);
        if (host == null)
        {
            host = Scene.Create(objectName);
            host.KeepAcrossScenes = true;
        }
        holder.Live = host.AddComponent<T>();
        return holder.Live;
    }

    private sealed class ComponentHolder<T> where T : Component
    {
        public T? Live;
    }

    /// <summary>Asks the application to end after the current frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Advances the manual clock by <paramref name="seconds"/> and runs one frame (tests).</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        if (Clock is not ManualClock manual) throw new InvalidOperationException("Step needs a World built with a ManualClock.");
        manual.Advance(seconds);
        RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each on the manual clock.</summary>
    public void Step(int frames, double seconds)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Runs frames on the clock until the window closes, <see cref="Quit"/> is called or <paramref name="stop"/> says so.</summary>
    public void Run(Func<bool>? stop = null)
    {
        Backend.Apply(Display);
        while (!Backend.CloseRequested && !QuitRequested && !(stop?.Invoke() ?? false))
        {
            var began = Clock.Now;
            RunFrame();
            Pace(began);
        }
    }

    private void Pace(double began)
    {
        if (Display.TargetFrameRate <= 0 || Clock is ManualClock) return;
        var remaining = 1.0 / Display.TargetFrameRate - (Clock.Now - began);
        if (remaining > 0.001) Thread.Sleep(TimeSpan.FromSeconds(remaining));
    }

    /// <summary>One frame: input, posted work, first-frame moments, physics steps, frame moments, routines, after-frame moments, drawing and GUI, end-of-frame routines, deferred destruction.</summary>
    public void RunFrame()
    {
        Debug.Assert(IsMainThread, "Frames run on the World's main thread.");
        Time.BeginFrame();
        Backend.PollInput(Input);
        Input.BeginFrame();
        MainThread.RunQueued(Log);

        var components = Scene.Snapshot();
        foreach (var c in components)
        {
            if (!IsLive(c) || c.HasStarted) continue;
            c.HasStarted = true;
            Guard(c, static c => c.OnFirstFrame());
        }

        _physicsAccumulator += Time.DeltaTime;
        for (var steps = 0; _physicsAccumulator >= FrameTime.PhysicsStep && steps < 8; steps++)
        {
            _physicsAccumulator -= FrameTime.PhysicsStep;
            foreach (var c in components)
                if (IsLive(c) && c.HasStarted) Guard(c, static c => c.OnPhysicsStep());
        }
        if (_physicsAccumulator >= FrameTime.PhysicsStep) _physicsAccumulator = 0;

        foreach (var c in components)
            if (IsLive(c) && c.HasStarted) Guard(c, static c => c.OnFrame());

        Routines.StepFrame();

        foreach (var c in components)
            if (IsLive(c) && c.HasStarted) Guard(c, static c => c.OnAfterFrame());

        var renderer = Backend.Renderer;
        renderer.BeginFrame(ClearColor);
        for (var i = 0; i < Scene.Roots.Count; i++) Draw(Scene.Roots[i], renderer);
        Gui.BeginFrame(renderer, Input, ScreenWidth, ScreenHeight);
        foreach (var c in Scene.Snapshot())
            if (IsLive(c) && c.HasStarted) Guard(c, static c => c.OnGui());
        Gui.EndFrame();
        renderer.EndFrame();

        Routines.StepEndOfFrame();
        Scene.FlushDestroyed();
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && c.Enabled && c.Owner.ActiveInHierarchy;

    private void Draw(SceneObject obj, IRenderer renderer)
    {
        // An object held by a UI object is drawn by it, inside the UI.
        if (obj.HeldBy == null) DrawTree(obj, renderer);
    }

    /// <summary>Draws an object's drawables and its children's, whatever holds it.</summary>
    internal void DrawTree(SceneObject obj, IRenderer renderer)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
        {
            if (c is not IDrawable d || c.IsDestroyed || !c.Enabled) continue;
            // Inline rather than through Guard: a closure per drawable per frame would be garbage every frame.
            try
            {
                d.Draw(renderer);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        for (var i = 0; i < obj.ChildCount; i++) Draw(obj.GetChild(i), renderer);
    }

    /// <summary>A failing moment is logged and the frame goes on, as a component's failure must not stop the loop.</summary>
    private void Guard(Component c, Action<Component> moment)
    {
        try
        {
            moment(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private string OwnedTempFolder(string kind)
    {
        var path = Path.Combine(Path.GetTempPath(), "tamber-" + kind + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        _ownedFolders.Add(path);
        return path;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        MainThread.Close();
        // Process-wide state that owns threads (the workers) ends first, before the folders and services it uses go.
        foreach (var state in _singletons.Values)
            if (state is IDisposable owned) owned.Dispose();
        Scene.DestroyAll();
        Http.Dispose();
        Folders.Package.Dispose();
        Backend.Dispose();
        foreach (var folder in _ownedFolders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (s_current.Value == this) s_current.Value = _previous;
    }
}
