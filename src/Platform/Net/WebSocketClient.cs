/*
 * Runs one web socket connection on pool threads and hands its events to the main thread's queue.
 * Connect starts RunAsync, which opens the socket and then runs two loops side by side: one
 * receives messages, the other drains a channel filled by Send and Close. The state field is
 * shared between callers and that task and decides which calls are accepted. Closing travels
 * through the same channel as the messages, so it keeps its place behind them. When RunAsync ends,
 * by handshake, failure or Dispose, its finally block posts the close event.
 */
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Tamber.Platform.Core;

namespace Tamber.Platform.Net;

/// <summary>
/// A web socket client whose network work runs on the runtime's pool while its events (open, message,
/// close, error) are posted, in order, to the World's main thread and run there at the start of the next
/// frame, so handlers never run on another thread. Every connection ends with exactly one close event.
/// </summary>
public sealed class WebSocketClient : IDisposable
{
    /// <summary>Most bytes one incoming message may have; a larger one ends the connection with an error.</summary>
    public const int MaxMessageBytes = 16 * 1024 * 1024;

    private static readonly TimeSpan s_closeHandshakeLimit = TimeSpan.FromSeconds(5);

    private readonly MainThreadQueue _mainThread;
    /// <summary>
    /// SendLoopAsync is the one reader, as SingleReader promises. With no bound, writing never
    /// makes the caller wait.
    /// </summary>
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Cancels connecting, receiving and sending alike; triggered by Dispose, or by the time limit
    /// that starts once a close frame has gone out.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly ClientWebSocket _socket = new();
    private readonly TimeSpan _connectTimeout;
    private volatile WebSocketClientState _state;
    private volatile bool _disposed;

    /// <summary>A client whose events are run by <paramref name="mainThread"/>, the queue of the World it belongs to.</summary>
    public WebSocketClient(string url, TimeSpan connectTimeout, MainThreadQueue mainThread)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        _connectTimeout = connectTimeout;
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
    }

    public string Url { get; }

    public WebSocketClientState State => _state;

    public Action<WebSocketOpenEvent>? OnOpen { get; set; }

    public Action<WebSocketMessageEvent>? OnMessage { get; set; }

    public Action<WebSocketCloseEvent>? OnClose { get; set; }

    public Action<WebSocketErrorEvent>? OnError { get; set; }

    /// <summary>Starts connecting; a client connects once.</summary>
    public void Connect()
    {
        // Idle is left for good here or in Close, so a client closed before connecting is refused
        // too.
        if (_state != WebSocketClientState.Idle) throw new InvalidOperationException($"The web socket to {Url} has already been connected.");
        _state = WebSocketClientState.Connecting;
        _ = Task.Run(RunAsync);
    }

    public void Send(string text) => Queue(new Outgoing(true, Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), 0, null));

    /// <summary>
    /// The array is queued as it is, not copied, so the caller must leave it unchanged until it has
    /// been sent.
    /// </summary>
    public void Send(byte[] bytes) => Queue(new Outgoing(false, bytes ?? throw new ArgumentNullException(nameof(bytes)), 0, null));

    /// <summary>Starts the closing handshake after what was sent before; the close event follows. Closing again does nothing.</summary>
    public void Close(int code = 1000, string? reason = null)
    {
        // So 1000, 3000 and 4999 pass, while 1001 and 5000 throw.
        if (code != 1000 && code is < 3000 or > 4999) throw new ArgumentOutOfRangeException(nameof(code), $"A close code is 1000 or from 3000 to 4999, not {code}.");
        if (_state is WebSocketClientState.Closing or WebSocketClientState.Closed) return;
        // No task is running that could post the close event, so it is posted here with the
        // caller's own code.
        if (_state == WebSocketClientState.Idle)
        {
            _state = WebSocketClientState.Closed;
            Post(new WebSocketCloseEvent(code, reason ?? ""));
            return;
        }
        // From here Queue refuses new messages, while those already in the channel still go out
        // ahead of the close entry.
        _state = WebSocketClientState.Closing;
        _outgoing.Writer.TryWrite(new Outgoing(false, [], code, reason ?? ""));
    }


    /// <summary>Drops the connection at once, without a closing handshake.</summary>
    public void Dispose()
    {
        // Set before the cancellation, so that RunAsync, when it fails because of it, already sees
        // the flag and posts no error event.
        _disposed = true;
        _stop.Cancel();
        _socket.Abort();
    }

    private void Queue(Outgoing message)
    {
        if (_state != WebSocketClientState.Open) throw new InvalidOperationException($"The web socket to {Url} is not open ({_state.ToString().ToLowerInvariant()}).");
        _outgoing.Writer.TryWrite(message);
    }

    private async Task RunAsync()
    {
        try
        {
            // Thrown inside the try, so a bad address reaches the caller as an error event and a
            // close event with 1006, not as an exception from Connect.
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
                throw new ArgumentException($"Not a ws:// or wss:// address: {Url}");
            using (var connect = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                // The limit sits on a linked source because a timer on _stop itself would later
                // cut the open connection.
                connect.CancelAfter(_connectTimeout);
                await _socket.ConnectAsync(uri, connect.Token).ConfigureAwait(false);
            }
            // Close may have been called while connecting; its Closing state must stay, and the
            // send loop then finds the close entry waiting.
            if (_state == WebSocketClientState.Connecting) _state = WebSocketClientState.Open;
            Post(new WebSocketOpenEvent(Url));
            var sending = SendLoopAsync();
            await ReceiveLoopAsync().ConfigureAwait(false);
            // Ends the send loop once the channel is empty; without this the next await would wait
            // on a channel that stays open.
            _outgoing.Writer.TryComplete();
            await sending.ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ArgumentException or InvalidOperationException)
        {
            if (!_disposed) Post(new WebSocketErrorEvent(Describe(e)));
        }
        finally
        {
            // Set before the close event is posted, so its handler sees Closed.
            _state = WebSocketClientState.Closed;
            _outgoing.Writer.TryComplete();
            var status = _socket.CloseStatus;
            var reason = _socket.CloseStatusDescription ?? "";
            _socket.Dispose();
            // The status is null when no close frame came from the peer, which gives 1006.
            Post(status is { } s ? new WebSocketCloseEvent((int)s, reason) : new WebSocketCloseEvent(WebSocketCloseEvent.Abnormal, ""));
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await _socket.ReceiveAsync(buffer, _stop.Token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // True when the peer closed first and still needs an answer; after our own close
                // frame the handshake is already complete.
                if (_socket.State == WebSocketState.CloseReceived)
                    await _socket.CloseOutputAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, result.CloseStatusDescription, _stop.Token).ConfigureAwait(false);
                return;
            }
            // Checked before the bytes are stored: a message of exactly 16,777,216 bytes passes,
            // one more byte fails.
            if (message.Length + result.Count > MaxMessageBytes)
            {
                await _socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", _stop.Token).ConfigureAwait(false);
                throw new InvalidOperationException($"A message longer than {MaxMessageBytes} bytes arrived");
            }
            message.Write(buffer, 0, result.Count);
            // A message can span several reads: 40,000 bytes need at least three of 16,384.
            if (!result.EndOfMessage) continue;
            var bytes = message.ToArray();
            message.SetLength(0);
            Post(result.MessageType == WebSocketMessageType.Text ? new WebSocketMessageEvent(Encoding.UTF8.GetString(bytes), null) : new WebSocketMessageEvent(null, bytes));
        }
    }

    private async Task SendLoopAsync()
    {
        await foreach (var message in _outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
        {
            // A non-null reason marks the close entry, which is why Close turns a null reason into
            // an empty string.
            if (message.CloseReason != null)
            {
                await _socket.CloseOutputAsync((WebSocketCloseStatus)message.CloseCode, message.CloseReason, _stop.Token).ConfigureAwait(false);
                // A peer that never answers the close must not keep the connection forever.
                _stop.CancelAfter(s_closeHandshakeLimit);
                return;
            }
            var type = message.IsText ? WebSocketMessageType.Text : WebSocketMessageType.Binary;
            await _socket.SendAsync(message.Bytes, type, endOfMessage: true, _stop.Token).ConfigureAwait(false);
        }
    }

    private void Post(object e) => _mainThread.Post(() => Raise(e));

    /// <summary>Main thread: the handler of one event, read when it runs.</summary>
    private void Raise(object e)
    {
        switch (e)
        {
            case WebSocketOpenEvent open: OnOpen?.Invoke(open); break;
            case WebSocketMessageEvent message: OnMessage?.Invoke(message); break;
            case WebSocketErrorEvent error: OnError?.Invoke(error); break;
            case WebSocketCloseEvent close: OnClose?.Invoke(close); break;
        }
    }

    /// <summary>
    /// Called before RunAsync sets Closed, so the state still tells which phase was cancelled.
    /// </summary>
    private string Describe(Exception e) => e is OperationCanceledException
        ? (_state == WebSocketClientState.Connecting ? $"No connection within {_connectTimeout.TotalSeconds} s: {Url}" : $"The peer did not answer the close within {s_closeHandshakeLimit.TotalSeconds} s: {Url}")
        : $"{e.Message} ({Url})";

    private readonly record struct Outgoing(bool IsText, byte[] Bytes, int CloseCode, string? CloseReason);
}
