/*
 * Describes to scripts the four objects a web socket hands to its handlers: opened, message
 * received, closed and failed. Each binding is built by its own inline function and registers
 * getters only, with no constructor, so scripts read these objects but are given no way here to
 * make or alter them. Tamber_Engine_WebSocket_Wrap names the same classes in its handler
 * signatures, so a class renamed here must be renamed there too.
 */
using Tamber.Platform.Net;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding units of the web socket's event arguments.</summary>
internal static class Tamber_Engine_WebSocketEvents_Wrap
{
    public static ClassBinding Open { get; } = new("Tamber.Engine.WebSocketOpenEvent", typeof(WebSocketOpenEvent), c =>
    {
        c.Doc("The connection is open.");
        c.Property("url", ArgKind.Str, (env, self, in r) => r.Set(ScriptValues.Of<WebSocketOpenEvent>(self).Url));
    });

    public static ClassBinding Message { get; } = new("Tamber.Engine.WebSocketMessageEvent", typeof(WebSocketMessageEvent), c =>
    {
        c.Doc("One whole message: text for a text message, bytes for a binary one.");
        // Tells a handler which of text and bytes to read; the other one is null.
        c.Property("isText", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<WebSocketMessageEvent>(self).IsText));
        c.Property("text", ArgKind.Str, (env, self, in r) => r.SetText(ScriptValues.Of<WebSocketMessageEvent>(self).Text));
        c.Doc("Null for a binary message.");
        c.Property("bytes", ArgKind.ArrayBuffer, (env, self, in r) =>
        {
            // Each read of the property builds another ArrayBuffer, so a handler that needs the
            // bytes repeatedly should keep the first result. An empty, non-null array still gives
            // an ArrayBuffer, of length 0, and not null.
            var bytes = ScriptValues.Of<WebSocketMessageEvent>(self).Bytes;
            if (bytes == null) r.SetNull();
            else r.Set(env.NewArrayBuffer(bytes));
        });
        c.Doc("A copy of a binary message's bytes; null for a text message.");
    });

    public static ClassBinding Close { get; } = new("Tamber.Engine.WebSocketCloseEvent", typeof(WebSocketCloseEvent), c =>
    {
        c.Doc("The connection has ended; always the socket's last event.");
        c.Property("code", ArgKind.Num, (env, self, in r) => r.Set(ScriptValues.Of<WebSocketCloseEvent>(self).Code));
        c.Doc("The close status, or 1006 when the connection ended without one.");
        c.Property("reason", ArgKind.Str, (env, self, in r) => r.Set(ScriptValues.Of<WebSocketCloseEvent>(self).Reason));
        c.Property("wasClean", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<WebSocketCloseEvent>(self).WasClean));
    });

    /// <summary>
    /// An error does not end the sequence: cleanup belongs in onClose, which still follows.
    /// </summary>
    public static ClassBinding Error { get; } = new("Tamber.Engine.WebSocketErrorEvent", typeof(WebSocketErrorEvent), c =>
    {
        c.Doc("Something failed; onClose follows.");
        c.Property("message", ArgKind.Str, (env, self, in r) => r.Set(ScriptValues.Of<WebSocketErrorEvent>(self).Message));
        c.Doc("What failed, naming the address.");
    });
}
