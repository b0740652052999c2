using System.Runtime.InteropServices;
using System.Text;

namespace Tamber.Platform.Desktop;

/// <summary>
/// Checks that the X server named by DISPLAY answers before the window library tries: that library
/// crashes the process, rather than failing, when the server is not there. Only local displays (":N")
/// are probed, through the server's socket, so no X library state is touched before the window library's own.
/// The socket is opened through the C library: the runtime's socket classes cost more to load than the window's start can spare.
/// </summary>
internal static partial class DisplayProbe
{
    private const int AddressFamilyUnix = 1;
    private const int SocketStream = 1;
    private const int SocketPathCapacity = 108;

    /// <summary>Throws <see cref="InvalidOperationException"/> naming DISPLAY when no X server answers there (Linux only).</summary>
    public static void EnsureReachable()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new InvalidOperationException("No display to open a window on: DISPLAY is not set (run under an X server, for example with xvfb-run).");
        if (LocalDisplayNumber(display) is not { } number) return;
        var socket = "/tmp/.X11-unix/X" + number;
        if (!Answers(socket, isAbstract: true) && !Answers(socket, isAbstract: false))
            throw new InvalidOperationException($"No X server answers on DISPLAY '{display}' (is Xvfb or a desktop session running?).");
    }

    /// <summary>N of ":N", ":N.S", "unix:N" or "unix:N.S"; null for any other form (a remote display, which is not probed).</summary>
    internal static string? LocalDisplayNumber(string display)
    {
        var rest = display.StartsWith("unix:", StringComparison.Ordinal) ? display[5..] : display.StartsWith(':') ? display[1..] : null;
        if (rest == null) return null;
        var dot = rest.IndexOf('.');
        var number = dot < 0 ? rest : rest[..dot];
        return IsNumber(number) && (dot < 0 || IsNumber(rest[(dot + 1)..])) ? number : null;
    }

    private static bool IsNumber(string text) => text.Length > 0 && text.All(char.IsAsciiDigit);

    /// <summary>Whether a stream connection to the socket at <paramref name="path"/> (in the abstract namespace when asked) is accepted.</summary>
    private static unsafe bool Answers(string path, bool isAbstract)
    {
        var address = new SocketAddress();
        address.Family = AddressFamilyUnix;
        var name = Encoding.UTF8.GetBytes(path);
        var offset = isAbstract ? 1 : 0;
        if (name.Length + offset >= SocketPathCapacity) return false;
        var pathBytes = new Span<byte>(address.Path, SocketPathCapacity);
        name.CopyTo(pathBytes[offset..]);
        // An abstract name is exactly its bytes after the leading zero; a file path ends at its terminating zero.
        var length = sizeof(ushort) + offset + name.Length + (isAbstract ? 0 : 1);
        var fd = socket(AddressFamilyUnix, SocketStream, 0);
        if (fd < 0) return false;
        try
        {
            return connect(fd, &address, (uint)length) == 0;
        }
        finally
        {
            _ = close(fd);
        }
    }

    private unsafe struct SocketAddress
    {
        public ushort Family;
        public fixed byte Path[SocketPathCapacity];
    }

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect")]
    private static unsafe partial int connect(int fd, SocketAddress* address, uint length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
