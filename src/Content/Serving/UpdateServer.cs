using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tamber.Content.Serving;

/// <summary>
/// A static file server over one folder (an update folder in the layout the version configuration names), on
/// Kestrel: Content-Length, ranges (206), ETag and Last-Modified come from the framework's static files; a
/// request never reaches outside the folder. Loopback unless another address is asked for.
/// </summary>
public sealed class UpdateServer : IDisposable, IAsyncDisposable
{
    private readonly WebApplication _app;

    private UpdateServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The server's base address, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>
    /// Starts serving <paramref name="folder"/> on <paramref name="host"/>:<paramref name="port"/> (port 0: one the
    /// system picks). Each request is reported to <paramref name="requestLog"/> as one line.
    /// </summary>
    public static UpdateServer Start(string folder, string host = "127.0.0.1", int port = 0,
        ServeFaults? faults = null, Action<string>? requestLog = null)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"No folder to serve: {root}");
        if (!IPAddress.TryParse(host, out var ip)) throw new ArgumentException($"Not an IP address to listen on: {host}", nameof(host));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(ip, port));
        var app = builder.Build();

        faults ??= new ServeFaults();
        var random = new Random(faults.Seed);
        app.Use(async (context, next) =>
        {
            var watch = Stopwatch.StartNew();
            var sent = new CountingFeature(context.Features.GetRequiredFeature<IHttpResponseBodyFeature>());
            context.Features.Set<IHttpResponseBodyFeature>(sent);
            try
            {
                await ApplyFaults(context, faults, random, next);
            }
            finally
            {
                requestLog?.Invoke($"{context.Request.Method} {context.Request.Path}{context.Request.QueryString} {context.Response.StatusCode} {sent.Bytes} B {watch.ElapsedMilliseconds} ms");
            }
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });

        app.Start();
        var bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new UpdateServer(app, new Uri(bound.EndsWith('/') ? bound : bound + "/"));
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

    public void Dispose() => ((IDisposable)_app).Dispose();

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();

    /// <summary>Counts the body bytes a response sends, for the request log.</summary>
    private sealed class CountingFeature(IHttpResponseBodyFeature inner) : StreamResponseBodyFeature(new CountingStream(inner.Stream), inner)
    {
        public long Bytes => ((CountingStream)Stream).Count;
    }
}
