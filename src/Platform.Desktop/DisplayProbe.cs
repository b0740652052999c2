using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Tamber.Platform.Desktop;

/// <summary>
/// Checks that the X server named by DISPLAY answers before the window library tries: that library
/// crashes the process, rather than failing, when the server is not there. Only local displays (":N")
/// are probed, through the server's socket, so no X library state is touched before the window library's own.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Throws <see cref="InvalidOperationException"/> naming DISPLAY when no X server answers there (Linux only).</summary>
    public static void EnsureReachable()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new InvalidOperationException("No display to open a window on: DISPLAY is not set (run under an X server, for example with xvfb-run).");
        if (LocalDisplay().Match(display) is not { Success: true } local) return;
        var socket = "/tmp/.X11-unix/X" + local.Groups[1].Value;
        if (!Answers("\0" + socket) && !Answers(socket))
            throw new InvalidOperationException($"No X server answers on DISPLAY '{display}' (is Xvfb or a desktop session running?).");
    }

    private static bool Answers(string path)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
