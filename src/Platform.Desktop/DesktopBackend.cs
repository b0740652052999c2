using Raylib_cs;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop.Audio;
using Tamber.Platform.Desktop.Input;
using Tamber.Platform.Desktop.Rendering;
using Tamber.Platform.Desktop.Text;
using Tamber.Platform.Input;
using Tamber.Platform.Rendering;
using Tamber.Platform.Routines;
using Color = Tamber.Platform.Core.Color;

namespace Tamber.Platform.Desktop;

/// <summary>
/// A desktop window with OpenGL drawing, keyboard and mouse input (the left button doubles as finger 0) and
/// sound. The window library allows one window per process; all calls belong on the thread that made it.
/// </summary>
public sealed class DesktopBackend : IBackend, IRenderingBackend, IAudioBackend, IInputBackend
{
    /// <summary>The window library's own lines that reach the terminal: its warnings and errors.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    private static int s_windowOpen;

    private readonly DesktopRenderer _renderer;
    private readonly DesktopAudio _audio = new();
    private readonly MouseTouch _mouseTouch = new();
    private readonly X11ButtonEvents? _buttonEvents;
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly List<(int Button, bool Down)> _buttonChanges = [];
    private readonly List<(int Button, bool Down)> _serverEvents = [];
    private readonly List<bool> _leftChanges = [];
    private readonly HashSet<Key> _keysDown = [];
    private bool _disposed;

    /// <summary>Far longer than reading a font takes.</summary>
    private static readonly TimeSpan s_fontWait = TimeSpan.FromSeconds(30);

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> naming DISPLAY when there is no display to open it on.</summary>
    public DesktopBackend(DesktopOptions? options = null)
    {
        options ??= new DesktopOptions();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.Width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.Height);
        if (Interlocked.Exchange(ref s_windowOpen, 1) == 1)
            throw new InvalidOperationException("A desktop window is already open in this process; dispose its backend first.");
        // The font is read while the window opens, which keeps this thread busy a while.
        var fontLoad = options.FontPath is { } path ? PendingWork<TrueTypeFont?>.Run(() => TrueTypeFont.Load(path)) : null;
        TrueTypeFont? font = null;
        var windowOpened = false;
        try
        {
            OpenWindow(options);
            windowOpened = true;
            font = fontLoad?.Take(s_fontWait);
        }
        catch
        {
            if (windowOpened) Raylib.CloseWindow();
            else DisposeWhenRead(fontLoad);
            Volatile.Write(ref s_windowOpen, 0);
            throw;
        }
        _renderer = new DesktopRenderer(font);
        _buttonEvents = X11ButtonEvents.TryOpen();
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>The window's content scale (1 on a plain monitor) at 96 dots per inch a unit.</summary>
    public float Dpi => Raylib.GetWindowScaleDPI().X * 96f;

    public IRenderer Renderer => _renderer;

    public IAudioDevice Audio => _audio;

    /// <summary>False when no sound card could be opened and voices are silent; null until the first voice.</summary>
    public bool? AudioDeviceReady => _audio.DeviceReady;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void PollInput(InputState input)
    {
        _keysDown.Clear();
        foreach (var key in KeyMap.Keys)
            if (Raylib.IsKeyDown(key)) _keysDown.Add(KeyMap.ToKeyCode(key));
        // A key pressed and released between two polls still counts as down for one frame.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _keysDown.Add(KeyMap.ToKeyCode((KeyboardKey)key));
        _keysDown.Remove(Key.None);
        foreach (var code in KeyMap.EngineKeys) input.SetKey(code, _keysDown.Contains(code));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.AddTypedText(char.ConvertFromUtf32(c));

        var window = Raylib.GetMousePosition();
        var position = new System.Numerics.Vector2(window.X, ScreenHeight - window.Y);
        input.SetMouse(position);
        ReadButtonChanges();
        _leftChanges.Clear();
        foreach (var (button, down) in _buttonChanges)
        {
            input.SetMouseButton(button, down);
            if (button == 0) _leftChanges.Add(down);
        }
        input.AddMouseWheel(Raylib.GetMouseWheelMove());
        input.SetTouches(_mouseTouch.Next(_leftChanges, position));
    }

    /// <summary>
    /// The buttons' changes since the last poll, in order: from the X server's own events where they can be
    /// read (a press only while the pointer is over this window), else from the window library's states,
    /// which miss a press and release that both fall between two polls.
    /// </summary>
    private void ReadButtonChanges()
    {
        _buttonChanges.Clear();
        if (_buttonEvents is { } events)
        {
            _serverEvents.Clear();
            events.Read(_serverEvents);
            var onWindow = Raylib.IsCursorOnScreen();
            foreach (var (button, down) in _serverEvents)
                if (!down || onWindow) Change(button, down);
            return;
        }
        for (var button = 0; button < _buttonsDown.Length; button++) Change(button, Raylib.IsMouseButtonDown((MouseButton)button));
    }

    private void Change(int button, bool down)
    {
        if (down == _buttonsDown[button]) return;
        _buttonsDown[button] = down;
        _buttonChanges.Add((button, down));
    }

    public void Apply(DisplaySettings display)
    {
        if (display.VSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>GPU objects of textures destroyed on any thread are freed through the World's main-thread queue.</summary>
    public void Attach(MainThreadQueue mainThread) => _renderer.Attach(mainThread);

    /// <summary>Writes the last drawn frame to <paramref name="pngPath"/> as a PNG, creating its folder.</summary>
    public unsafe void SaveScreenshot(string pngPath)
    {
        if (!string.Equals(Path.GetExtension(pngPath), ".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"A screenshot is written as PNG; '{pngPath}' does not end in .png.", nameof(pngPath));
        var frame = ReadFrame();
        byte[] png;
        fixed (byte* pixels = frame.Pixels)
        fixed (byte* fileType = ".png\0"u8)
        {
            var image = new Image { Data = pixels, Width = frame.Width, Height = frame.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size;
            var encoded = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (encoded == null) throw new IOException($"The screenshot for '{pngPath}' could not be encoded as PNG.");
            png = new Span<byte>(encoded, size).ToArray();
            Raylib.MemFree(encoded);
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (folder != null) Directory.CreateDirectory(folder);
        Storage.AtomicFile.WriteAllBytes(pngPath, png);
    }

    /// <summary>The last drawn frame as an RGBA texture, rows from the top (for tests and tools).</summary>
    public Texture ReadFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _renderer.ReadFrame();
    }

    /// <summary>One pixel of the last drawn frame; (0, 0) is the top left.</summary>
    public Color ReadPixel(int x, int y)
    {
        var frame = ReadFrame();
        if (x < 0 || y < 0 || x >= frame.Width || y >= frame.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside the {frame.Width}x{frame.Height} frame.");
        var i = (y * frame.Width + x) * 4;
        return Color.FromRgba(frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2], frame.Pixels[i + 3]);
    }

    private static void DisposeWhenRead(PendingWork<TrueTypeFont?>? fontLoad)
    {
        try
        {
            fontLoad?.Take(s_fontWait)?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or TimeoutException)
        {
            // The window's own failure is the one to report.
        }
    }

    private static void OpenWindow(DesktopOptions options)
    {
        DisplayProbe.EnsureReachable();
        Raylib.SetTraceLogLevel(TraceLevel);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"The window could not be opened on DISPLAY '{Environment.GetEnvironmentVariable("DISPLAY")}': check that OpenGL 3.3 is available.");
        // Escape is the back key here, not a request to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        _buttonEvents?.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
        Volatile.Write(ref s_windowOpen, 0);
    }
}
