using System.Diagnostics;

namespace Tamber.Platform.Core;

/// <summary>
/// Everything one process owns: clock and frame loop, backend, display and a table of singletons. Production
/// has exactly one; each test makes its own. The World that a thread (and what it starts) sees is
/// <see cref="Current"/>. The parts that live above Core (log, storage, scene, routines, HTTP, the Java bridge,
/// shaders, the immediate GUI) are singletons of this table, made with the World and reached through extension
/// properties of their own namespaces (<c>world.Scene</c> with <c>using Tamber.Platform.Scenes</c>).
/// </summary>
public sealed class World : IDisposable
{
    private static readonly AsyncLocal<World?> s_current = new();
    private static int s_singletonTypes;

    private readonly World? _previous;
    // The singletons by their type's slot, read without a lock: the parts are looked up many times a frame.
    private object?[] _singletons = [];
    private readonly List<object> _made = [];
    private readonly List<string> _ownedFolders = [];
    private readonly WorldParts _parts = WorldParts.Engine ?? throw new InvalidOperationException("The engine's parts are not registered.");
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Clock = Options.Clock ?? new ManualClock();
        Platform = Options.Platform;
        TimeProvider = Options.TimeProvider ?? TimeProvider.System;
        Backend = Options.Backend ?? _parts.DefaultBackend();
        Time = new FrameTime(Clock);
        _parts.Make(this);
        Backend.Attach(MainThread);
        _previous = s_current.Value;
        s_current.Value = this;
    }

    /// <summary>The World of this thread and of the work it started.</summary>
    public static World Current => s_current.Value ?? throw new InvalidOperationException("No World is current here: create one with new World(...) first.");

    public static bool HasCurrent => s_current.Value != null;

    /// <summary>How this World was built; the parts above Core read their settings here.</summary>
    public WorldOptions Options { get; }

    public IClock Clock { get; }

    public DevicePlatform Platform { get; }

    public IBackend Backend { get; }

    /// <summary>Wall-clock date and time, separate from the frame clock so tests can fix both.</summary>
    public TimeProvider TimeProvider { get; }

    public FrameTime Time { get; }

    /// <summary>Work handed to this World's main thread from any thread, run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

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
    public T Singleton<T>(Func<T> create) where T : class => Singleton(create, static (_, create) => create());

    /// <summary>The same, made from this World; a static lambda keeps the lookup free of allocations.</summary>
    public T Singleton<T>(Func<World, T> create) where T : class => Singleton(create, static (world, create) => create(world));

    private T Singleton<T, TArg>(TArg arg, Func<World, TArg, T> create) where T : class
    {
        var slots = Volatile.Read(ref _singletons);
        var slot = SingletonSlot<T>.Index;
        if (slot < slots.Length && slots[slot] is { } made) return (T)made;
        // Made outside the lock, as a constructor may start work that asks for other singletons; a second one made meanwhile is dropped.
        var instance = create(this, arg);
        lock (_made)
        {
            slots = _singletons;
            if (slot < slots.Length && slots[slot] is { } first) return (T)first;
            if (slot >= slots.Length)
            {
                var grown = new object?[Math.Max(slot + 1, slots.Length * 2)];
                slots.CopyTo(grown, 0);
                slots = grown;
            }
            slots[slot] = instance;
            Volatile.Write(ref _singletons, slots);
            _made.Add(instance);
        }
        return instance;
    }

    /// <summary>The place of <typeparamref name="T"/> in every World's table of singletons.</summary>
    private static class SingletonSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref s_singletonTypes) - 1;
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

    /// <summary>One frame: the clock moves on, then the engine's frame runs (input, posted work, the components' moments, routines, drawing and GUI, deferred destruction).</summary>
    public void RunFrame()
    {
        Debug.Assert(IsMainThread, "Frames run on the World's main thread.");
        Time.BeginFrame();
        _parts.RunFrame(this);
    }

    /// <summary>A temporary folder that this World deletes when disposed (the package and data folders when the options name none).</summary>
    internal string OwnedTempFolder(string kind)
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
        // What was made last ends first: the process-wide state that owns threads (the shell's workers) before
        // the scene, HTTP and the package folder it uses, which the World made at its start.
        object[] made;
        lock (_made) made = [.. _made];
        for (var i = made.Length - 1; i >= 0; i--)
            if (made[i] is IDisposable owned) owned.Dispose();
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
