/*
 * Gives the tests a small debugger client. AttachAsync connects and starts one background loop,
 * which reads messages until the socket closes or disposal cancels it. SendAsync files a waiter
 * under the command's id and the loop completes it when the answer with that id arrives.
 * Notifications feed the Parsed and PausedAt queues, which tests read from their own thread.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamber.Shell.Tests.Script;

/// <summary>
/// Attaches to the V8 inspector as a debugger does: the target list over HTTP, then the inspector
/// protocol over its WebSocket. Every pause is resumed at once, so a script paused on start goes on.
/// </summary>
internal sealed class InspectorClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonObject>> _pending = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// A WebSocket allows one send at a time, and a test's command can coincide with the resume
    /// sent from the read loop, so both go through this lock.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    private Task _reading = Task.CompletedTask;
    private int _nextId;

    /// <summary>How many times the scripts paused and were resumed.</summary>
    public int Pauses;

    /// <summary>Where each pause was: the script's URL and the 0-based line of its top frame.</summary>
    public ConcurrentQueue<(string Url, int Line)> PausedAt { get; } = new();

    /// <summary>The scripts the inspector announced, in order, each with the source map it names ("" for none).</summary>
    public ConcurrentQueue<(string Url, string SourceMapUrl)> Parsed { get; } = new();

    /// <summary>
    /// A pause names its script by id alone, so the URLs are kept from the earlier scriptParsed
    /// messages.
    /// </summary>
    private readonly ConcurrentDictionary<string, string> _urlOfScript = new();

    public static async Task<InspectorClient> AttachAsync(int port, CancellationToken cancel)
    {
        using var http = new HttpClient();
        var targets = JsonNode.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list", cancel))!.AsArray();
        var url = (string)targets[0]!["webSocketDebuggerUrl"]!;
        var client = new InspectorClient();
        await client._socket.ConnectAsync(new Uri(url), cancel);
        // The loop does not take the caller's token: it has to outlive the attach and is ended
        // through _stop.
        client._reading = Task.Run(client.ReadAsync, CancellationToken.None);
        return client;
    }

    /// <summary>Sends one protocol command and waits for its answer.</summary>
    public async Task<JsonObject> SendAsync(string method, CancellationToken cancel)
    {
        var id = Interlocked.Increment(ref _nextId);
        // Asynchronous continuations keep the awaiting test's code off the read loop, which would
        // otherwise stall while that code runs.
        var answer = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The waiter is filed before the command is sent, so even an immediate answer finds it.
        _pending[id] = answer;
        await PostAsync(new JsonObject { ["id"] = id, ["method"] = method }, cancel);
        return await answer.Task.WaitAsync(cancel);
    }

    private async Task PostAsync(JsonObject message, CancellationToken cancel)
    {
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        await _sending.WaitAsync(cancel);
        try
        {
            await _socket.SendAsync(bytes, WebSocketMessageType.Text, true, cancel);
        }
        finally
        {
            _sending.Release();
        }
    }

    private async Task ReadAsync()
    {
        var buffer = new byte[64 * 1024];
        using var text = new MemoryStream();
        try
        {
            while (_socket.State == WebSocketState.Open)
            {
                var part = await _socket.ReceiveAsync(buffer, _stop.Token);
                if (part.MessageType == WebSocketMessageType.Close) return;
                text.Write(buffer, 0, part.Count);
                // A message may come in several parts, and parsing waits until the last one has
                // been added.
                if (!part.EndOfMessage) continue;
                var message = JsonNode.Parse(text.ToArray())!.AsObject();
                text.SetLength(0);
                await TakeAsync(message);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or JsonException)
        {
            // Commands still waiting when the loop breaks off get its exception instead of hanging
            // until their own token ends.
            foreach (var waiting in _pending.Values) waiting.TrySetException(e);
        }
    }

    private async Task TakeAsync(JsonObject message)
    {
        if (message["id"] is { } id && _pending.TryRemove((int)id, out var answer))
        {
            answer.TrySetResult(message);
            return;
        }
        if ((string?)message["method"] == "Debugger.scriptParsed" && message["params"] is JsonObject parsed)
        {
            _urlOfScript[(string)parsed["scriptId"]!] = (string?)parsed["url"] ?? "";
            Parsed.Enqueue(((string?)parsed["url"] ?? "", (string?)parsed["sourceMapURL"] ?? ""));
            return;
        }
        if ((string?)message["method"] != "Debugger.paused") return;
        var top = message["params"]!["callFrames"]![0]!["location"]!;
        PausedAt.Enqueue((_urlOfScript.GetValueOrDefault((string)top["scriptId"]!, "?"), (int)top["lineNumber"]!));
        Interlocked.Increment(ref Pauses);
        // This id has no waiter, so the answer to the resume matches nothing in _pending and is
        // dropped by the method checks.
        await PostAsync(new JsonObject { ["id"] = Interlocked.Increment(ref _nextId), ["method"] = "Debugger.resume" }, _stop.Token);
    }

    public async ValueTask DisposeAsync()
    {
        // The loop is cancelled and awaited first, so the socket and the lock are not disposed
        // while it still uses them.
        await _stop.CancelAsync();
        await _reading;
        _socket.Dispose();
        _stop.Dispose();
        _sending.Dispose();
    }
}
