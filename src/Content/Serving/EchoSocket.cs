using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;

namespace Tamber.Content.Serving;

/// <summary>A web socket endpoint that sends every message back as it came: what a game's chat box tries its client against.</summary>
internal static class EchoSocket
{
    public const string Path = "/echo";

    /// <summary>A longer message is refused with the protocol's "message too big" close.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    public static async Task Serve(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status426UpgradeRequired;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var buffer = new byte[MaxMessageBytes];
        var stopping = context.RequestAborted;
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var length = 0;
                ValueWebSocketReceiveResult received;
                do
                {
                    if (length == buffer.Length)
                    {
                        await socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, $"messages are at most {MaxMessageBytes} bytes", stopping);
                        return;
                    }
                    received = await socket.ReceiveAsync(buffer.AsMemory(length), stopping);
                    length += received.Count;
                }
                while (!received.EndOfMessage);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", stopping);
                    return;
                }
                await socket.SendAsync(buffer.AsMemory(0, length), received.MessageType, endOfMessage: true, stopping);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The client went away or the server is stopping: nothing is owed to anyone.
        }
    }
}
