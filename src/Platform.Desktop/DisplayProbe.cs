using System.Runtime.InteropServices;

namespace Tamber.Platform.Desktop;

/// <summary>
/// Checks that an X display can be reached before the window library tries: it crashes the process,
/// rather than failing, when DISPLAY names a server that is not there.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Throws <see cref="InvalidOperationException"/> naming DISPLAY when no X server answers there (Linux only).</summary>
    public static void EnsureReachable()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new InvalidOperationException("No display to open a window on: DISPLAY is not set (run under an X server, for example with xvfb-run).");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            throw new InvalidOperationException($"No window can be opened on DISPLAY '{display}': libX11.so.6 is not installed.");
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            nint connection;
            fixed (byte* namePointer = name) connection = open(namePointer);
            if (connection == 0)
                throw new InvalidOperationException($"No X server answers on DISPLAY '{display}' (is Xvfb or a desktop session running?).");
            close(connection);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
