/*
 * Lets scripts follow an HttpGet that has been sent, either by polling its properties or by
 * waiting with onDone. The body is read through Done, which refuses an unfinished request, while
 * the other properties have no such check. For onDone, WhenDone starts a coroutine that yields the
 * operation and then calls the script's function, so delivery needs a running CoroutineManager.
 */
using System.Collections;
using Tamber.Platform.Net;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of a sent HTTP request's operation.</summary>
internal static class Tamber_Engine_HttpOperation_Wrap
{
    public const string Name = "Tamber.Engine.HttpOperation";

    public static ClassBinding Binding { get; } = new(Name, typeof(HttpGet), Build);

    public static readonly ArgKind Kind = ArgKind.Host<HttpGet>(Name);

    private static HttpGet Of(object? self) => ScriptValues.Of<HttpGet>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A request on its way; its answer is read once isDone is true.");
        c.Property("url", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Url));
        c.Property("isDone", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).IsDone));
        c.Property("progress", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Progress));
        c.Doc("From 0 to 1 while the length is known.");
        c.Property("statusCode", ArgKind.Num, (env, self, in r) => r.Set(Of(self).StatusCode));
        c.Doc("0 until an answer came.");
        c.Property("error", ArgKind.Str, (env, self, in r) => r.SetText(Of(self).Error));
        c.Doc("Null on success; otherwise what failed, naming the address.");
        c.Property("text", ArgKind.Str, (env, self, in r) => r.Set(Done(self).Text));
        c.Doc("The body as UTF-8 text; fails before the request is done.");
        // Builds a new ArrayBuffer on each read, so a script that needs the bytes repeatedly
        // should keep the first result.
        c.Property("bytes", ArgKind.ArrayBuffer, (env, self, in r) => r.Set(env.NewArrayBuffer(Done(self).Bytes)));
        c.Doc("A copy of the body; fails before the request is done.");
        c.ValidatedMethod("abort", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).Abort());
        c.ValidatedMethod("onDone", ArgKind.Void, [[new("callback", ArgKind.Fn<Action>(""))]], (env, self, in a, in r) => WhenDone(Of(self), Args.Fn<Action>(env, a, 0)));
        c.Doc("Calls back on the main thread in the frame after the request ends, also when it failed.");
    }

    /// <summary>
    /// Tests only IsDone and not Error, so a script has to look at error itself before it uses the
    /// body.
    /// </summary>
    private static HttpGet Done(object? self)
    {
        var op = Of(self);
        return op.IsDone ? op : throw new InvalidOperationException($"The request for {op.Url} has not finished yet");
    }

    private static void WhenDone(HttpGet op, Action? callback)
    {
        // A null callback starts nothing. A negative result means the coroutine did not start;
        // throwing then keeps the script from waiting for a call that will not come.
        if (callback != null && CoroutineManager.Singleton.startCoroutine(CallWhenDone(op, callback)) < 0)
            throw new InvalidOperationException($"The coroutine manager is not running, so the answer of {op.Url} could not be delivered");
    }

    private static IEnumerator CallWhenDone(HttpGet op, Action callback)
    {
        // Leaves the waiting to the coroutine manager, which resumes here once the request has
        // ended. The outcome is not examined, so the callback runs after a failure too.
        yield return op;
        callback();
    }
}
