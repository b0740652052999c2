/*
 * Drives the script WebSocket, mostly against a loopback server, and checks the events its
 * handlers receive. Open creates the socket and installs handlers that append one entry per event
 * to a global log; the test then calls connect(), steps frames until a close entry appears, and
 * compares the log. InitializeAsync starts the server before the test body runs, so its address is
 * ready for Open.
 */
using System.Net;
using System.Net.Sockets;
using Tamber.Platform.Net;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Script;

public sealed class WebSocketBindingTests : IAsyncLifetime
{
    private const string Handlers = """
        globalThis.log = [];
        ws.onOpen = e => log.push('open ' + (e.url === ws.url) + ' ' + ws.readyState);
        ws.onMessage = e => log.push(e.isText ? 'text ' + e.text : 'bytes ' + new Uint8Array(e.bytes).join('.'));
        ws.onError = e => log.push('error ' + e.message);
        ws.onClose = e => log.push(['close', e.code, e.reason, e.wasClean, ws.readyState].join(' '));
        """;

    private readonly ScriptFixture _f = new();
    private LoopbackWebSocketServer? _server;

    public async Task InitializeAsync() => _server = await LoopbackWebSocketServer.StartAsync();

    public async Task DisposeAsync()
    {
        _f.Dispose();
        await _server!.DisposeAsync();
    }

    /// <summary>
    /// Unpacks the JSON array by hand: ["a","b"] loses its brackets, splits at the "," between
    /// entries, then loses the outer quotes. Escapes stay undecoded, and an empty log gives one
    /// empty string.
    /// </summary>
    private string[] Log => ((string)_f.Eval("JSON.stringify(log)")!).Trim('[', ']').Split("\",\"").Select(s => s.Trim('"')).ToArray();

    /// <summary>
    /// The quote before close ties the match to the start of an entry, so a logged "text close "
    /// does not end the wait.
    /// </summary>
    private bool Closed => ((string)_f.Eval("JSON.stringify(log)")!).Contains("\"close ", StringComparison.Ordinal);

    /// <summary>
    /// Leaves connecting to the caller, who can replace handlers first. The address lands in a
    /// single-quoted literal, so it must hold no such quote.
    /// </summary>
    private void Open(string url) => _f.Eval($"globalThis.ws = new Tamber.Engine.WebSocket('{url}'); {Handlers}");

    [Fact]
    public void Echo_DeliversOpenMessagesAndClose_ToTheHandlers_OnlyWithinFrames()
    {
        Open(_server!.BaseUrl + "echo");
        // Replaces two handlers from Open; onError and onClose stay. The returning bytes trigger
        // the close, so it follows both echoes.
        _f.Eval("""
            ws.onOpen = e => { log.push('open ' + (e.url === ws.url) + ' ' + ws.readyState); ws.send('hi'); ws.send(new Uint8Array([1, 2, 3]).buffer); };
            ws.onMessage = e => { log.push(e.isText ? 'text ' + e.text : 'bytes ' + new Uint8Array(e.bytes).join('.')); if (!e.isText) ws.close(1000, 'done'); };
            ws.connect();
            """);
        var client = (WebSocketClient)_f.Eval("ws")!;
        // Waits without stepping a frame, so the empty log below shows that events are held until
        // frames run.
        Wait.Until(() => client.State != WebSocketClientState.Connecting, "the connection");
        Assert.Equal(0.0, Convert.ToDouble(_f.Eval("log.length")));

        _f.Bundles.StepUntil(() => Closed, "the close event");

        Assert.Equal(["open true open", "text hi", "bytes 1.2.3", "close 1000 done true closed"], Log);
    }

    [Fact]
    public void AServerClose_EndsWithItsCodeAndReason()
    {
        Open(_server!.BaseUrl + "bye");
        _f.Eval("ws.connect()");

        _f.Bundles.StepUntil(() => Closed, "the close event");

        Assert.Equal(["open true open", "text bye soon", "close 4000 bye true closed"], Log);
    }

    [Fact]
    public void ARefusedConnection_IsAnErrorEventNamingTheAddress_ThenAnAbnormalClose()
    {
        // Port 0 lets the system pick a free port; stopping the listener after reading it leaves
        // an address where nothing listens.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var url = $"ws://127.0.0.1:{port}/";
        Open(url);
        _f.Eval("ws.connect()");

        _f.Bundles.StepUntil(() => Closed, "the close event");

        var log = Log;
        Assert.Equal(2, log.Length);
        Assert.StartsWith("error ", log[0]);
        Assert.Contains("(" + url + ")", log[0]);
        // 1006 marks an abnormal close; the two spaces surround an empty reason.
        Assert.Equal("close 1006  false closed", log[1]);
    }

    [Theory]
    [InlineData("new Tamber.Engine.WebSocket('http://127.0.0.1/').connect()", null)]
    [InlineData("new Tamber.Engine.WebSocket('ws://127.0.0.1:1/').send('early')", "is not open (idle)")]
    [InlineData("new Tamber.Engine.WebSocket('ws://127.0.0.1:1/').send(5)", "invalid arguments to send")]
    [InlineData("new Tamber.Engine.WebSocket('ws://127.0.0.1:1/').send(null)", "send needs a string or an ArrayBuffer")]
    [InlineData("new Tamber.Engine.WebSocket('ws://127.0.0.1:1/').close(5)", "A close code is 1000 or from 3000 to 4999, not 5")]
    [InlineData("const w = new Tamber.Engine.WebSocket('ws://127.0.0.1:1/'); w.connect(); w.connect()", "has already been connected")]
    [InlineData("new Tamber.Engine.WebSocket(null)", "Value cannot be null. (Parameter 'url')")]
    public void BadUse_IsAScriptError(string code, string? error)
    {
        var message = _f.ErrorOf(code);
        // A null error means the snippet must raise nothing: connect() on an http address reports
        // through events instead.
        if (error == null) Assert.Null(message);
        else Assert.Contains(error, message);
    }

    [Fact]
    public void ANonWebSocketAddress_IsAnErrorEvent()
    {
        Open("http://127.0.0.1/");
        _f.Eval("ws.connect()");

        _f.Bundles.StepUntil(() => Closed, "the close event");

        Assert.Equal(["error Not a ws:// or wss:// address: http://127.0.0.1/ (http://127.0.0.1/)", "close 1006  false closed"], Log);
    }
}
