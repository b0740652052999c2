using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tamber.Content.Publishing;

namespace Tamber.Content.Serving;

/// <summary>
/// A static file server over one folder (an update folder in the layout the version configuration names), on
/// Kestrel: Content-Length, ranges (206), ETag and Last-Modified come from the framework's static files, and
/// Cache-Control from the folder's caching rules when it has them (read at start); a request never reaches
/// outside the folder, by its path or through a link. Loopback unless another address is asked for.
/// </summary>
public sealed class UpdateServer : IDisposable, IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Socket _listener;

    private UpdateServer(WebApplication app, Socket listener, Uri address)
    {
        _app = app;
        _listener = listener;
        Address = address;
    }

    /// <summary>The server's base address, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>
    /// Starts serving <paramref name="folder"/> on <paramref name="host"/>:<paramref name="port"/> (port 0: one the
    /// system picks). Each request is reported to <paramref name="requestLog"/> as one line; with <paramref name="echo"/>,
    /// "/echo" also answers web socket connections by sending every message back.
    /// </summary>
    public static UpdateServer Start(string folder, string host = "127.0.0.1", int port = 0,
        ServeFaults? faults = null, Action<string>? requestLog = null, bool echo = false) => Start(folder, Bind(host, port), faults, requestLog, echo);

    /// <summary>
    /// A listening socket for a server started later: its address is known at once, and clients that connect
    /// before the server is up wait in the socket's backlog instead of being refused.
    /// </summary>
    public static Socket Bind(string host = "127.0.0.1", int port = 0)
    {
        if (!IPAddress.TryParse(host, out var ip)) throw new ArgumentException($"Not an IP address to listen on: {host}", nameof(host));
        var socket = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // A restarted server takes its port back at once, without waiting out the old connections.
            if (!OperatingSystem.IsWindows()) socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(ip, port));
            socket.Listen(128);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The base address a socket from <see cref="Bind"/> is reached at, ending in "/".</summary>
    public static Uri AddressOf(Socket listener)
    {
        var end = (IPEndPoint)listener.LocalEndPoint!;
        return new Uri($"http://{(end.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{end.Address}]" : end.Address.ToString())}:{end.Port}/");
    }

    /// <summary>Starts serving <paramref name="folder"/> on a socket from <see cref="Bind"/>, which the server then owns.</summary>
    public static UpdateServer Start(string folder, Socket listener, ServeFaults? faults = null, Action<string>? requestLog = null, bool echo = false)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
        {
            listener.Dispose();
            throw new DirectoryNotFoundException($"No folder to serve: {root}");
        }

        CachePolicy? caching;
        ServedFiles files;
        try
        {
            caching = CachePolicy.Read(root);
            files = new ServedFiles(root);
        }
        catch
        {
            listener.Dispose();
            throw;
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.ListenHandle((ulong)listener.Handle));
        var app = builder.Build();

        faults ??= new ServeFaults();
        var random = new Random(faults.Seed);
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            var sent = new CountingFeature(context.Features.GetRequiredFeature<IHttpResponseBodyFeature>(), files);
            context.Features.Set<IHttpResponseBodyFeature>(sent);
            try
            {
                await (faults.Any ? ApplyFaults(context, faults, random, next) : next(context));
            }
            finally
            {
                requestLog?.Invoke($"{context.Request.Method} {context.Request.Path}{context.Request.QueryString} {context.Response.StatusCode} {sent.Bytes} B {(long)Stopwatch.GetElapsedTime(started).TotalMilliseconds} ms");
            }
        });
        if (echo)
        {
            app.UseWebSockets();
            app.Map(EchoSocket.Path, branch => branch.Run(EchoSocket.Serve));
        }
        app.UseStaticFiles(new StaticFileOptions
        {
            OnPrepareResponse = file =>
            {
                if (caching?.For(file.Context.Request.Path.Value ?? "") is { } cacheControl) file.Context.Response.Headers.CacheControl = cacheControl;
            },
            FileProvider = files,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });

        app.Start();
        return new UpdateServer(app, listener, AddressOf(listener));
    }

    private static async Task ApplyFaults(HttpContext context, ServeFaults faults, Random random, RequestDelegate next)
    {
        if (faults.Delay > TimeSpan.Zero) await Task.Delay(faults.Delay, context.RequestAborted);
        bool fail;
        lock (random) fail = faults.FailureRate > 0 && random.NextDouble() < faults.FailureRate;
        if (fail)
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        if (faults.CutAfterBytes is { } budget)
        {
            var feature = context.Features.GetRequiredFeature<IHttpResponseBodyFeature>();
            var cutting = new CuttingStream(feature.Stream, budget, context.Abort);
            context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(cutting, feature));
        }
        await next(context);
    }

    /// <summary>Stops accepting requests and ends the ones in flight.</summary>
    public Task StopAsync() => _app.StopAsync();

    /// <summary>Runs until <paramref name="cancellationToken"/> is cancelled (Ctrl+C in the tool).</summary>
    public async Task WaitForShutdownAsync(CancellationToken cancellationToken)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, cancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
        await StopAsync();
    }

    public void Dispose()
    {
        ((IDisposable)_app).Dispose();
        _listener.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.DisposeAsync();
        _listener.Dispose();
    }

    /// <summary>Counts the body bytes a response sends, for the request log; a file kept in memory is written from there in one piece.</summary>
    private sealed class CountingFeature : StreamResponseBodyFeature
    {
        private readonly IHttpResponseBodyFeature _inner;
        private readonly ServedFiles _files;
        private long _keptBytes;

        public CountingFeature(IHttpResponseBodyFeature inner, ServedFiles files) : base(new CountingStream(inner.Stream), inner)
        {
            _inner = inner;
            _files = files;
        }

        public long Bytes => ((CountingStream)Stream).Count + _keptBytes;

        public override async Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default)
        {
            if (_files.Kept(path) is not { } bytes || offset > bytes.Length || (count ?? 0) > bytes.Length - offset)
            {
                await base.SendFileAsync(path, offset, count, cancellationToken);
                return;
            }
            // Straight into the connection's pipe, past the stream adapters: the headers go out with the body in one write.
            var body = bytes.AsMemory((int)offset, (int)(count ?? bytes.Length - offset));
            await _inner.StartAsync(cancellationToken);
            await _inner.Writer.WriteAsync(body, cancellationToken);
            _keptBytes += body.Length;
        }
    }
}
