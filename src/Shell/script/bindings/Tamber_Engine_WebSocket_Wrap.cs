/*
 * Gives scripts a web socket client with a constructor, state, four event handlers and connect,
 * send and close. Build registers the members, the generic Handler helper makes the handler
 * properties, and Connect and Send hold the logic that does not fit in one expression.
 * DeclareCallbacks registers with the script environment the delegate types those handlers use. A
 * script constructs the socket, assigns handlers, connects, and sends once the state is "open".
 */
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the web socket client; its events reach the script's handlers on the main thread.</summary>
internal static class Tamber_Engine_WebSocket_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.Engine.WebSocket", typeof(WebSocketClient), Build);

    private static WebSocketClient Of(object? self) => ScriptValues.Of<WebSocketClient>(self);

    /// <summary>The event handler shapes, declared with the environment.</summary>
    public static void DeclareCallbacks(ScriptEnvironment environment)
    {
        // One declaration for each Action type Build gives to Handler; a further event type needs
        // an entry in both places.
        environment.DeclareCallback<Action<WebSocketOpenEvent>>();
        environment.DeclareCallback<Action<WebSocketMessageEvent>>();
        environment.DeclareCallback<Action<WebSocketCloseEvent>>();
        environment.DeclareCallback<Action<WebSocketErrorEvent>>();
    }

    private static void Build(ClassBuilder c)
    {
        c.Doc("A web socket client. Set the handlers, then connect(); every handler runs on the main thread, and onClose always comes last.");
        // The timeout and main thread come from World.Current when the script runs new, so a world
        // must exist by then.
        c.Constructor((env, in a) => new WebSocketClient(Args.Str(a, 0)!, World.Current.Http.Options.ConnectTimeout, World.Current.MainThread), new Param("url", ArgKind.Str));
        c.Doc("A ws:// or wss:// address.");
        c.Property("url", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Url));
        c.Property("readyState", ArgKind.Str, (env, self, in r) => r.Set(Of(self).State.ToString().ToLowerInvariant()));
        c.Doc("\"idle\", \"connecting\", \"open\", \"closing\" or \"closed\".");
        Handler<WebSocketOpenEvent>(c, "onOpen", "event: Tamber.Engine.WebSocketOpenEvent", s => s.OnOpen, (s, h) => s.OnOpen = h);
        Handler<WebSocketMessageEvent>(c, "onMessage", "event: Tamber.Engine.WebSocketMessageEvent", s => s.OnMessage, (s, h) => s.OnMessage = h);
        Handler<WebSocketCloseEvent>(c, "onClose", "event: Tamber.Engine.WebSocketCloseEvent", s => s.OnClose, (s, h) => s.OnClose = h);
        Handler<WebSocketErrorEvent>(c, "onError", "event: Tamber.Engine.WebSocketErrorEvent", s => s.OnError, (s, h) => s.OnError = h);
        c.Doc("Set each handler to a function or null; reading one gives the host's callback, not the function.");
        c.ValidatedMethod("connect", ArgKind.Void, [[]], (env, self, in a, in r) => Connect(Of(self)));
        c.Doc("Starts connecting, to a host the game allows; a socket connects once.");
        // Both signatures take one argument, so the count cannot tell them apart; Send looks at
        // the value's type.
        c.ValidatedMethod("send", ArgKind.Void, [[new("text", ArgKind.Str)], [new("data", ArgKind.ArrayBuffer)]], (env, self, in a, in r) => Send(Of(self), a));
        c.Doc("Sends a string as a text message or an ArrayBuffer as a binary one; fails unless the socket is open.");
        // Missing arguments are filled in by count: close() sends 1000 with a null reason,
        // close(3001) sends 3001 with null, and close(3001, "bye") passes both.
        c.ValidatedMethod("close", ArgKind.Void, [[], [new("code", ArgKind.Num)], [new("code", ArgKind.Num), new("reason", ArgKind.Str)]],
            (env, self, in a, in r) => Of(self).Close(a.Count > 0 ? Args.Int(a, 0) : 1000, a.Count > 1 ? Args.Str(a, 1) : null));
        c.Doc("Starts the closing handshake (code 1000 or 3000 to 4999); onClose follows.");
    }

    /// <summary>
    /// Registers one handler property; get and set pick the delegate on the client, and T ties the
    /// property's type, the reader and the stored delegate together.
    /// </summary>
    private static void Handler<T>(ClassBuilder c, string name, string parameters, Func<WebSocketClient, Action<T>?> get, Action<WebSocketClient, Action<T>?> set) =>
        c.Property(name, ArgKind.Fn<Action<T>>(parameters), (env, self, in r) => env.SetAny(r, get(Of(self))), (env, self, in v) => set(Of(self), Args.Fn<Action<T>>(env, v)));

    /// <summary>
    /// The sandbox check has to come before the connection starts, so that a refused address is
    /// never contacted. It runs only for an idle socket; in other states the call goes straight to
    /// the client, which answers for a repeated connect.
    /// </summary>
    private static void Connect(WebSocketClient socket)
    {
        if (socket.State == WebSocketClientState.Idle) ScriptSandbox.Singleton.CheckWebSocket(socket.Url);
        socket.Connect();
    }

    private static void Send(WebSocketClient socket, in HostArgs a)
    {
        // A string is tested first, and an empty one still counts as text. Other values go through
        // ToBytes, and a null result from it ends in the exception instead of an empty message.
        if (Args.Obj(a, 0) is string text) socket.Send(text);
        else socket.Send(ScriptEnvironment.ToBytes(Args.Obj(a, 0)) ?? throw new ArgumentNullException("data", "send needs a string or an ArrayBuffer"));
    }
}
