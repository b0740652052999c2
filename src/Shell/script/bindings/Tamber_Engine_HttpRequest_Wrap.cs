/*
 * Lets scripts build a GET request on the world's HTTP client, set its timeout and send it.
 * Sending has ScriptSandbox check the URL before HttpRequest.Send runs, and the resulting HttpGet
 * goes back as the operation object through which the script reads the answer.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the HTTP request.</summary>
internal static class Tamber_Engine_HttpRequest_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.Engine.HttpRequest", typeof(HttpRequest), Build);

    private static HttpRequest Of(object? self) => ScriptValues.Of<HttpRequest>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A GET request; send() starts it and gives its operation.");
        c.Constructor((env, in a) => new HttpRequest(World.Current.Http, Args.Str(a, 0)!), new Param("url", ArgKind.Str));
        c.Property("url", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Url));
        c.Property("timeout", ArgKind.Num, (env, self, in r) => r.Set(Of(self).TimeoutSeconds), (env, self, in v) => Of(self).TimeoutSeconds = Timeout(v));
        c.Doc("Seconds the whole request may take; 0 keeps the player's own limit.");
        c.ValidatedMethod("send", Tamber_Engine_HttpOperation_Wrap.Kind, [[]], (env, self, in a, in r) => env.SetHost(r, Send(Of(self))));
        c.Doc("Starts the request; a request is sent once, to a host the game allows (file and jar URLs are refused).");
    }

    private static HttpGet Send(HttpRequest request)
    {
        // The check has to come before Send, so that a refused address throws before the request
        // starts. Once Operation is set it is skipped, and a repeated call is left to
        // HttpRequest.Send.
        if (request.Operation == null) ScriptSandbox.Singleton.CheckHttp(request.Url);
        return request.Send();
    }

    private static int Timeout(in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        var seconds = ScriptValues.Number(v, "timeout");
        // Here 0 and 30 pass, while -1, 2.5 and NaN throw.
        if (seconds < 0 || seconds != MathF.Floor(seconds)) throw new ArgumentOutOfRangeException(nameof(v), $"timeout must be a whole number of seconds from 0, not {seconds}");
        return (int)seconds;
    }
}
