using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamber.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with an OS-chosen port. Each request's target is recorded and
/// answered by the handler, which may also stall or cut the connection to simulate faults.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, string, LoopbackResponse> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;

    public LoopbackHttpServer(Func<string, LoopbackResponse> handler)
        : this((target, _) => handler(target))
    {
    }

    /// <summary>A server whose handler also sees the request's head (request line and header lines), for range requests.</summary>
    public LoopbackHttpServer(Func<string, string, LoopbackResponse> handler)
    {
        _handler = handler;
        _listener.Start();
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Request targets (path and query, as sent) in arrival order.</summary>
    public BlockingCollection<string> Requests { get; } = new();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                var target = head.Split(' ').ElementAtOrDefault(1) ?? "";
                Requests.Add(target);
                var response = _handler(target, head);
                if (response.StallBeforeHeaders is { } stall) await Task.Delay(stall, _stop.Token);
                var header = new StringBuilder($"HTTP/1.1 {response.Status} {response.Reason}\r\n");
                header.Append(response.EndlessChunks ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {response.DeclaredLength ?? response.Body.Length}\r\n");
                foreach (var line in response.Headers) header.Append(line).Append("\r\n");
                header.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header.ToString()), _stop.Token);
                await WriteBody(stream, response);
                await stream.FlushAsync(_stop.Token);
                if (response.StallAfterBody is { } after) await Task.Delay(after, _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested) { }
            catch (IOException) { }
        }
    }

    /// <summary>The body once; or repeated as chunks, or byte by byte, until the client hangs up.</summary>
    private async Task WriteBody(NetworkStream stream, LoopbackResponse response)
    {
        if (response.EndlessChunks)
        {
            var size = Encoding.ASCII.GetBytes($"{response.Body.Length:x}\r\n");
            while (true)
            {
                await stream.WriteAsync(size, _stop.Token);
                await stream.WriteAsync(response.Body, _stop.Token);
                await stream.WriteAsync("\r\n"u8.ToArray(), _stop.Token);
            }
        }
        if (response.TrickleEvery is { } every)
        {
            for (var i = 0; ; i = (i + 1) % response.Body.Length)
            {
                await stream.WriteAsync(response.Body.AsMemory(i, 1), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                await Task.Delay(every, _stop.Token);
            }
        }
        await stream.WriteAsync(response.Body, _stop.Token);
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Dispose is synchronous: give the accept loop a bounded moment to see the stop.
        ((IAsyncResult)_acceptLoop).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));
    }
}

/// <summary>How the loopback server answers one request.</summary>
public sealed record LoopbackResponse(int Status, byte[] Body)
{
    public string Reason { get; init; } = Status == 200 ? "OK" : Status == 404 ? "Not Found" : "Status";

    /// <summary>Content-Length to announce; more than the body makes the server cut the connection mid-body.</summary>
    public int? DeclaredLength { get; init; }

    /// <summary>Further header lines, such as "Content-Encoding: gzip".</summary>
    public IReadOnlyList<string> Headers { get; init; } = [];

    /// <summary>Sends the body as chunk after chunk, with no length and no end.</summary>
    public bool EndlessChunks { get; init; }

    /// <summary>Sends the body one byte per interval, over and over, however long the declared length.</summary>
    public TimeSpan? TrickleEvery { get; init; }

    public TimeSpan? StallBeforeHeaders { get; init; }

    public TimeSpan? StallAfterBody { get; init; }

    public static LoopbackResponse Ok(string text) => new(200, Encoding.UTF8.GetBytes(text));
}
