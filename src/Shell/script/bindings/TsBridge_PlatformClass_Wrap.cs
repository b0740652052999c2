/*
 * Exposes PlatformClass to the scripts: the shared Instance, a Call that returns text at once, and
 * a CallWithBack that answers through two script functions.
 */
using Tamber.Platform.Scripting.Bindings;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="PlatformClass"/>; <c>new</c> makes an instance without a Java class handle.</summary>
internal static class TsBridge_PlatformClass_Wrap
{
    /// <summary>
    /// Initialised before the parameter fields below, which Build reads, so Build must not run
    /// until they are set.
    /// </summary>
    public static ClassBinding Binding { get; } = new("TsBridge.PlatformClass", typeof(PlatformClass), Build);

    private static readonly Param FuncName = new("funcName", ArgKind.Str);
    private static readonly Param FuncArgs = new("args", ArgKind.Str);
    private static readonly ArgKind Answer = ArgKind.Fn<Action<string>>("result: string");

    private static void Build(ClassBuilder c)
    {
        c.Constructor(() => new PlatformClass());
        c.StaticProperty("Instance", ArgKind.Host<PlatformClass>("TsBridge.PlatformClass"), (env, self, in r) => env.SetHost(r, PlatformClass.Instance));
        // Both signatures share one body, so with only a name given Args.Str is still asked for
        // index 1, which is absent.
        c.ValidatedMethod("Call", ArgKind.Str, [[FuncName], [FuncName, FuncArgs]],
            (env, self, in a, in r) => r.SetText(Of(self).Call(Args.Str(a, 0)!, Args.Str(a, 1))));
        c.Method("CallWithBack", ArgKind.Void, [FuncName, FuncArgs, new("onSuccess", Answer), new("onError", Answer)],
            (env, self, in a, in r) => Of(self).CallWithBack(Args.Str(a, 0)!, Args.Str(a, 1), Args.Fn<Action<string>>(env, a, 2), Args.Fn<Action<string>>(env, a, 3)));
    }

    private static PlatformClass Of(object? self) => (PlatformClass)self!;
}
