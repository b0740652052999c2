using Microsoft.ClearScript.V8.FastProxy;
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;

namespace Tamber.Shell.Script;

/// <summary>Handler properties: a function, a host callback, or null to remove the handler; anything else is refused with the member's name.</summary>
internal static class ScriptCallbacks
{
    public static T? Handler<T>(ScriptEnvironment env, in V8FastArg value, string member) where T : Delegate
    {
        var callback = Args.Fn<T>(env, value);
        if (callback == null && !value.IsNull && !value.IsUndefined) throw new ArgumentException($"{member} expects a function or null");
        return callback;
    }
}
