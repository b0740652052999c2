/*
 * Runs a real web socket server inside the test process for scripts to connect to. StartAsync
 * builds and starts the application, reads back the address it was bound to and only then creates
 * the instance, so BaseUrl can be used as soon as a caller holds one. Each connection is served by
 * Echo or Bye until its socket closes, and disposing the instance disposes the application.
 */
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tamber.Shell.Tests.Script;

/// <summary>
/// A Kestrel web socket endpoint on 127.0.0.1 with an OS-chosen port: "/echo" sends every message back
/// until the client closes; "/bye" sends "bye soon" and closes with 4000 "bye".
/// </summary>
internal sealed class LoopbackWebSocketServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackWebSocketServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>"ws://127.0.0.1:port/".</summary>
    public string BaseUrl { get; }

    public static async Task<LoopbackWebSocketServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so parallel tests do not collide.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.UseWebSockets();
        app.Map("/echo", Echo);
        app.Map("/bye", Bye);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new LoopbackWebSocketServer(app, "ws" + address["http".Length..] + "/");
    }

    private static async Task Echo(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, context.RequestAborted);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // The client's own status and reason are sent back; a close without a status is
                // answered as a normal closure.
                await socket.CloseOutputAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, result.CloseStatusDescription, context.RequestAborted);
                return;
            }
            // A message longer than the buffer arrives in several reads. Passing EndOfMessage on
            // with each piece lets the client receive it as one message again.
            await socket.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, result.EndOfMessage, context.RequestAborted);
        }
    }

    private static async Task Bye(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        await socket.SendAsync("bye soon"u8.ToArray(), WebSocketMessageType.Text, true, context.RequestAborted);
        await socket.CloseAsync((WebSocketCloseStatus)4000, "bye", context.RequestAborted);
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
