using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Tamber.Player.TestAgent;

/// <summary>
/// The test agent's door for outside drivers: JSON lines over TCP on 127.0.0.1 only (docs/formats.md,
/// "Test agent protocol"). Every event is kept and replayed to each driver that connects, so a driver
/// that comes late still sees the steps added before it; check requests are handed to the shell.
/// </summary>
internal sealed class TestAgentServer : IDisposable
{
    public const int ProtocolVersion = 1;

    private readonly TcpListener _listener;
    private readonly Action<string, int> _check;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _lock = new();
    private readonly List<string> _events = [];
    private readonly List<Channel<string>> _drivers = [];

    /// <summary>Listens on 127.0.0.1:<paramref name="port"/> (0 lets the system choose); throws <see cref="SocketException"/> when it cannot.</summary>
    public TestAgentServer(int port, Action<string, int> check)
    {
        _check = check;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>Sends an event to every connected driver and keeps it for the ones that connect later; callable from any thread.</summary>
    public void Publish(JsonObject message)
    {
        var line = message.ToJsonString();
        lock (_lock)
        {
            _events.Add(line);
            foreach (var driver in _drivers) driver.Writer.TryWrite(line);
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        var outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
        outgoing.Writer.TryWrite(new JsonObject { ["type"] = "hello", ["protocol"] = ProtocolVersion }.ToJsonString());
        lock (_lock)
        {
            foreach (var line in _events) outgoing.Writer.TryWrite(line);
            _drivers.Add(outgoing);
        }
        using (client)
        {
            var stream = client.GetStream();
            var writing = WriteAsync(stream, outgoing.Reader);
            try
            {
                using var reader = new StreamReader(stream, new UTF8Encoding(false), leaveOpen: true);
                while (await reader.ReadLineAsync(_stop.Token) is { } line)
                {
                    if (line.Length == 0) continue;
                    if (Handle(line) is { } error) outgoing.Writer.TryWrite(new JsonObject { ["type"] = "error", ["message"] = error }.ToJsonString());
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
                // The driver went away or the agent stops.
            }
            finally
            {
                lock (_lock) _drivers.Remove(outgoing);
                outgoing.Writer.TryComplete();
                await writing;
            }
        }
    }

    private static async Task WriteAsync(NetworkStream stream, ChannelReader<string> lines)
    {
        try
        {
            await using var writer = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" };
            await foreach (var line in lines.ReadAllAsync())
            {
                await writer.WriteLineAsync(line);
                await writer.FlushAsync();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The driver went away; its reader ends the connection.
        }
    }

    /// <summary>Handles one request line; answers the error text to send back, or null.</summary>
    private string? Handle(string line)
    {
        JsonObject? request;
        try
        {
            request = JsonNode.Parse(line) as JsonObject;
        }
        catch (JsonException e)
        {
            return "not a JSON object: " + e.Message;
        }
        if (request == null) return "not a JSON object: " + line;
        var type = request["type"] is JsonValue t && t.TryGetValue<string>(out var text) ? text : null;
        if (type != "check") return $"unknown request type '{type}': the agent understands \"check\"";
        if (request["path"] is not JsonValue p || !p.TryGetValue<string>(out var path)) return "a check needs \"path\", a string (empty to check nothing)";
        if (request["id"] is not JsonValue i || !i.TryGetValue<int>(out var id)) return "a check needs \"id\", a 32-bit integer";
        _check(path, id);
        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_lock)
        {
            foreach (var driver in _drivers) driver.Writer.TryComplete();
        }
        _stop.Dispose();
    }
}
