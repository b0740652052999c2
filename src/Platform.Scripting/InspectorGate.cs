using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamber.Platform.Scripting;

/// <summary>
/// The inspector's door on the debugger port: it answers only requests addressed to 127.0.0.1 or localhost at
/// that port and upgrades a web socket only without an Origin or from a debugger's own, as browsers' debuggers do,
/// so a web page (through DNS rebinding or otherwise) cannot attach. What passes is relayed to the engine's own
/// inspector, which listens on a loopback port that browsers refuse to contact. It also watches the debugger's
/// messages for the one that lets held scripts run.
/// </summary>
internal sealed class InspectorGate : IDisposable
{
    /// <summary>Ports above 1024 that browsers never fetch from nor open a web socket to (the fetch standard's bad ports).</summary>
    private static readonly int[] s_browserBlockedPorts = [10080, 6697, 6679, 6669, 6668, 6667, 6666, 6665, 6566, 6000, 5061, 5060, 4190, 4045, 3659, 2049, 1723, 1720, 1719];

    private const int MaxHeadBytes = 16 * 1024;
    private static readonly TimeSpan s_headLimit = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    public InspectorGate(int port, int enginePort)
    {
        Port = port;
        EnginePort = enginePort;
        _listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            _listener.Start();
        }
        catch (SocketException e)
        {
            throw new InvalidOperationException($"The script inspector cannot listen on 127.0.0.1:{port}: {e.Message}", e);
        }
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public int EnginePort { get; }

    /// <summary>Set once a debugger asks the held scripts to run (Runtime.runIfWaitingForDebugger).</summary>
    public ManualResetEventSlim RunRequested { get; } = new();

    /// <summary>A loopback port for the engine's inspector that no browser page can reach; none free is an error naming the ports tried.</summary>
    public static int BrowserBlockedFreePort()
    {
        foreach (var port in s_browserBlockedPorts)
        {
            try
            {
                var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                probe.Stop();
                return port;
            }
            catch (SocketException)
            {
                // Taken: the next one.
            }
        }
        throw new InvalidOperationException("No port for the script inspector is free: " + string.Join(", ", s_browserBlockedPorts) + " are all taken");
    }

    /// <summary>Why a request head may not pass, or null when it may.</summary>
    internal static string? Refusal(string head, int port)
    {
        var host = Header(head, "Host");
        if (host == null || !(host.Equals("127.0.0.1:" + port, StringComparison.OrdinalIgnoreCase) || host.Equals("localhost:" + port, StringComparison.OrdinalIgnoreCase)))
            return $"Host '{host}' is not this inspector's: it answers 127.0.0.1:{port} and localhost:{port} only";
        var origin = Header(head, "Origin");
        if (origin == null || IsDebuggerOrigin(origin, port)) return null;
        return Header(head, "Upgrade")?.Equals("websocket", StringComparison.OrdinalIgnoreCase) == true
            ? $"Origin '{origin}' may not attach a debugger"
            : $"Origin '{origin}' may not read the inspector";
    }

    private static bool IsDebuggerOrigin(string origin, int port) =>
        origin.StartsWith("devtools://", StringComparison.OrdinalIgnoreCase)
        || origin.Equals("http://127.0.0.1:" + port, StringComparison.OrdinalIgnoreCase)
        || origin.Equals("http://localhost:" + port, StringComparison.OrdinalIgnoreCase);

    private static string? Header(string head, string name)
    {
        string? found = null;
        foreach (var line in head.Split("\r\n").Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0 || !line.AsSpan(0, colon).Trim().Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            // Two values of one header is a request made to confuse: it passes no check.
            if (found != null) return "";
            found = line[(colon + 1)..].Trim();
        }
        return found;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        RunRequested.Set();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            using var headLimit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            headLimit.CancelAfter(s_headLimit);
            var (head, rest) = await ReadHeadAsync(stream, headLimit.Token).ConfigureAwait(false);
            if (head == null) return;
            if (Refusal(head, Port) is { } why)
            {
                await AnswerAsync(stream, "403 Forbidden", why).ConfigureAwait(false);
                return;
            }
            using var engine = new TcpClient();
            await engine.ConnectAsync(IPAddress.Loopback, EnginePort, _stop.Token).ConfigureAwait(false);
            var engineStream = engine.GetStream();
            if (Header(head, "Upgrade") != null)
            {
                await engineStream.WriteAsync(Encoding.Latin1.GetBytes(head), _stop.Token).ConfigureAwait(false);
                await engineStream.WriteAsync(rest, _stop.Token).ConfigureAwait(false);
                var watcher = new DebuggerMessages(RunRequested.Set);
                watcher.Take(rest);
                var up = PumpAsync(stream, engineStream, watcher);
                var down = PumpAsync(engineStream, stream, null);
                await Task.WhenAny(up, down).ConfigureAwait(false);
                return;
            }
            // One request a connection: the engine's answer names its own port, which the debugger must not use.
            await engineStream.WriteAsync(Encoding.Latin1.GetBytes(WithHeader(head, "Connection", "close")), _stop.Token).ConfigureAwait(false);
            var answer = await ReadAnswerAsync(engineStream).ConfigureAwait(false);
            var split = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (split < 0) return;
            var body = answer[(split + 4)..].Replace(":" + EnginePort, ":" + Port, StringComparison.Ordinal);
            var bodyBytes = Encoding.UTF8.GetBytes(body);
            var answerHead = WithHeader(WithHeader(answer[..(split + 2)] + "\r\n", "Content-Length", bodyBytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)), "Connection", "close");
            await stream.WriteAsync(Encoding.UTF8.GetBytes(answerHead), _stop.Token).ConfigureAwait(false);
            await stream.WriteAsync(bodyBytes, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The debugger or the engine went away: the connection ends with it.
        }
    }

    /// <summary>The head (up to its blank line) and whatever bytes came after it; null when the peer closed or sent too much.</summary>
    private static async Task<(string? Head, byte[] After)> ReadHeadAsync(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxHeadBytes];
        var held = 0;
        while (held < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(held), cancel).ConfigureAwait(false);
            if (read == 0) return (null, []);
            held += read;
            var end = buffer.AsSpan(0, held).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return (Encoding.Latin1.GetString(buffer, 0, end + 4), buffer[(end + 4)..held]);
        }
        return (null, []);
    }

    /// <summary>The engine's whole answer to a plain request: its head, then a body of its Content-Length or up to the close.</summary>
    private async Task<string> ReadAnswerAsync(NetworkStream stream)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(s_headLimit);
        using var answer = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, limit.Token).ConfigureAwait(false);
            if (read == 0) break;
            answer.Write(buffer, 0, read);
            var text = Encoding.UTF8.GetString(answer.GetBuffer(), 0, (int)answer.Length);
            var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (split >= 0 && Header(text[..split], "Content-Length") is { } length && int.TryParse(length, out var bytes)
                && answer.Length - Encoding.UTF8.GetByteCount(text[..(split + 4)]) >= bytes) break;
        }
        return Encoding.UTF8.GetString(answer.GetBuffer(), 0, (int)answer.Length);
    }

    private static string WithHeader(string head, string name, string value)
    {
        var lines = head.Split("\r\n").Where(l => !l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase)).ToList();
        // The head ends with two empty entries (its blank line); the header goes before them.
        lines.Insert(lines.Count - 2, name + ": " + value);
        return string.Join("\r\n", lines);
    }

    private static async Task AnswerAsync(NetworkStream stream, string status, string text)
    {
        var body = Encoding.UTF8.GetBytes(text + "\n");
        var head = $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
        await stream.WriteAsync(body).ConfigureAwait(false);
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to, DebuggerMessages? watcher)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (read == 0) return;
                // Passed on first: what the debugger sent before the run command reaches the engine before the scripts run.
                await to.WriteAsync(buffer.AsMemory(0, read), _stop.Token).ConfigureAwait(false);
                watcher?.Take(buffer.AsSpan(0, read));
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Either side closed.
        }
    }
}
