using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>
/// An example test driver for the player's test agent (docs/formats.md, "Test agent protocol"): it connects
/// to 127.0.0.1, collects the agent's events as they arrive and sends check requests.
/// </summary>
internal sealed class TestAgentDriver : IDisposable
{
    private readonly TcpClient _client = new();
    private readonly StreamWriter _writer;
    private readonly ConcurrentQueue<JsonObject> _events = new();

    public TestAgentDriver(int port)
    {
        _client.Connect("127.0.0.1", port);
        var stream = _client.GetStream();
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n", AutoFlush = true };
        _ = ReadAsync(new StreamReader(stream, new UTF8Encoding(false)));
    }

    /// <summary>Every event received so far, in order.</summary>
    public IReadOnlyList<JsonObject> Events => [.. _events];

    public IEnumerable<JsonObject> OfType(string type) => Events.Where(e => (string?)e["type"] == type);

    public void Check(string path, int id) => Send(new JsonObject { ["type"] = "check", ["path"] = path, ["id"] = id }.ToJsonString());

    public void Send(string line) => _writer.WriteLine(line);

    private async Task ReadAsync(StreamReader reader)
    {
        try
        {
            while (await reader.ReadLineAsync() is { } line) _events.Enqueue((JsonObject)JsonNode.Parse(line)!);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The agent went away.
        }
    }

    public void Dispose() => _client.Dispose();
}
