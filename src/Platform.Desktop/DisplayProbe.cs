using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Tamber.Platform.Desktop;

/// <summary>
/// Checks that the X server named by DISPLAY answers before the window library tries: that library
/// crashes the process, rather than failing, when it cannot open the display. Only local displays (":N")
/// are probed, through the server's socket, so no X library state is touched before the window library's own.
/// </summary>
internal static partial class DisplayProbe
{
    private static readonly TimeSpan s_replyTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Throws <see cref="InvalidOperationException"/> naming DISPLAY when no X server answers there (Linux only).</summary>
    public static void EnsureReachable()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new InvalidOperationException("No display to open a window on: DISPLAY is not set (run under an X server, for example with xvfb-run).");
        if (LocalDisplay().Match(display) is not { Success: true } local) return;
        var socket = "/tmp/.X11-unix/X" + local.Groups[1].Value;
        // The X library takes the abstract socket when it accepts a connection and the file only when it
        // does not; so does this probe. A server that accepts but closes without answering (one that is
        // shutting down, or another server's stale socket) fails the window library the same way.
        var answer = Probe("\0" + socket);
        if (answer == Answer.NoConnection) answer = Probe(socket);
        if (answer != Answer.Answered)
            throw new InvalidOperationException($"No X server answers on DISPLAY '{display}' (is Xvfb or a desktop session running?).");
    }

    private enum Answer
    {
        NoConnection,
        Silent,
        Answered,
    }

    /// <summary>Connects and sends the protocol's opening request; any reply (accepted, refused or asking for credentials) is an answer.</summary>
    private static Answer Probe(string path)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException)
        {
            return Answer.NoConnection;
        }
        try
        {
            socket.ReceiveTimeout = (int)s_replyTimeout.TotalMilliseconds;
            // Little-endian byte order, protocol 11.0, no credentials.
            socket.Send([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            var reply = new byte[1];
            return socket.Receive(reply) == 1 && reply[0] <= 2 ? Answer.Answered : Answer.Silent;
        }
        catch (SocketException)
        {
            return Answer.Silent;
        }
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
