/*
 * Lets scripts construct an AndroidAsynCallback from an interface name and two script functions,
 * and call its success and error methods with a text.
 */
using Tamber.Platform.Scripting.Bindings;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="AndroidAsynCallback"/>: the scripts may make a callback object themselves.</summary>
internal static class TsBridge_AndroidAsynCallback_Wrap
{
    /// <summary>
    /// Static initialisers run in textual order, so Answer and Result are still unset while this
    /// one runs; Build reads both and therefore has to run later.
    /// </summary>
    public static ClassBinding Binding { get; } = new("TsBridge.AndroidAsynCallback", typeof(AndroidAsynCallback), Build);

    private static readonly ArgKind Answer = ArgKind.Fn<Action<string>>("result: string");
    private static readonly Param Result = new("result", ArgKind.Str);

    private static void Build(ClassBuilder c)
    {
        c.Constructor((env, in a) => new AndroidAsynCallback(Args.Str(a, 0)!, Args.Fn<Action<string>>(env, a, 1), Args.Fn<Action<string>>(env, a, 2)),
            new("interfaceName", ArgKind.Str), new("onSuccess", Answer), new("onError", Answer));
        c.Method("onSuccess", ArgKind.Void, [Result], (env, self, in a, in r) => Of(self).onSuccess(Args.Str(a, 0)!));
        c.Method("onError", ArgKind.Void, [Result], (env, self, in a, in r) => Of(self).onError(Args.Str(a, 0)!));
    }

    private static AndroidAsynCallback Of(object? self) => (AndroidAsynCallback)self!;
}
