using System.Runtime.InteropServices;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>
/// Moves the X server's pointer and presses its first button through the XTEST extension, so a window
/// test's input arrives as a user's would: through the X server, the window library and the backend.
/// </summary>
internal sealed partial class XTestPointer : IDisposable
{
    private readonly IntPtr _display;

    public XTestPointer()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"The X display '{Environment.GetEnvironmentVariable("DISPLAY")}' could not be opened for pointer input.");
        if (!XTestQueryExtension(_display, out _, out _, out _, out _))
            throw new InvalidOperationException("The X server has no XTEST extension, which the window tests use to move the pointer.");
    }

    /// <summary>Moves the pointer to (x, y) on the screen, from its top left.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
}
