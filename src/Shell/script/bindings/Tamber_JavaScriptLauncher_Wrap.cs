/*
 * Connects scripts to the launcher that runs them. Scripts read its debugger settings, which have
 * no setters here, and assign functions to its JS_ slots for the host to call. The object comes
 * from Singleton, or as the argument of the entry function; there is no constructor.
 */
using Tamber.Platform.Scripting.Bindings;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="JavaScriptLauncher"/>, the object the entry function receives: its settings and the four frame callbacks.</summary>
internal static class Tamber_JavaScriptLauncher_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.JavaScriptLauncher", typeof(JavaScriptLauncher), Build);

    /// <summary>
    /// Shared by the update, fixed update and late update slots, each of which receives one float.
    /// </summary>
    private static readonly ArgKind Frame = ArgKind.Fn<Action<float>>("deltaTime: number");

    private static void Build(ClassBuilder c)
    {
        c.StaticProperty("Singleton", ArgKind.Host<JavaScriptLauncher>("Tamber.JavaScriptLauncher"), (env, self, in r) => env.SetHost(r, JavaScriptLauncher.Singleton));
        c.Property("WaitForDebugger", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).WaitForDebugger));
        c.Property("EnableDebugger", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).EnableDebugger));
        c.Property("runFlagState", ArgKind.Num, (env, self, in r) => r.Set(Of(self).runFlagState));
        c.Property("DebuggerPort", ArgKind.Num, (env, self, in r) => r.Set(Of(self).DebuggerPort));
        // The setting is a string that goes out through SetText, as strings that may be null do
        // elsewhere in these bindings.
        c.Property("DebuggerRoot", ArgKind.Str, (env, self, in r) => r.SetText(Of(self).DebuggerRoot));
        // Each slot holds one delegate, and assigning a function replaces the one before; a script
        // that needs several must call them from its own function.
        c.Property("JS_update", Frame, (env, self, in r) => env.SetHost(r, Of(self).JS_update), (env, self, in v) => Of(self).JS_update = Args.Fn<Action<float>>(env, v));
        c.Property("JS_fixedUpdate", Frame, (env, self, in r) => env.SetHost(r, Of(self).JS_fixedUpdate), (env, self, in v) => Of(self).JS_fixedUpdate = Args.Fn<Action<float>>(env, v));
        c.Property("JS_lateUpdate", Frame, (env, self, in r) => env.SetHost(r, Of(self).JS_lateUpdate), (env, self, in v) => Of(self).JS_lateUpdate = Args.Fn<Action<float>>(env, v));
        // Unlike the frame slots this one takes no argument, hence its own kind.
        c.Property("JS_finalize", ArgKind.Fn<Action>(""), (env, self, in r) => env.SetHost(r, Of(self).JS_finalize), (env, self, in v) => Of(self).JS_finalize = Args.Fn<Action>(env, v));
    }

    private static JavaScriptLauncher Of(object? self) => (JavaScriptLauncher)self!;
}
