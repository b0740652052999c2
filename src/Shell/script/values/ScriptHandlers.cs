using System.Runtime.CompilerServices;
using Microsoft.ClearScript.V8.FastProxy;
using Tamber.Platform.Core;
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;

namespace Tamber.Shell.Script.Values;

/// <summary>
/// The script handler properties of host objects ("onChanged" and the like) over their C# events: setting
/// one replaces the handler it set before, null removes it.
/// </summary>
internal static class ScriptHandlers
{
    private sealed class ProcessState
    {
        public ConditionalWeakTable<object, Dictionary<string, Action>> Handlers { get; } = [];
    }

    private static ConditionalWeakTable<object, Dictionary<string, Action>> Table => World.Current.Singleton<ProcessState>().Handlers;

    public static readonly ArgKind Kind = ArgKind.Fn<Action>("");

    public static Action? Get(object owner, string name) =>
        Table.TryGetValue(owner, out var set) ? set.GetValueOrDefault(name) : null;

    /// <summary>Replaces the handler <paramref name="name"/> of <paramref name="owner"/>; a value that is no function nor null is an error naming the property.</summary>
    public static void Set(ScriptEnvironment env, object owner, string name, in V8FastArg value, Action<Action> add, Action<Action> remove)
    {
        var handler = value.IsNull || value.IsUndefined ? null
            : Kind.Accepts(value.Get<object>()) ? Args.Fn<Action>(env, value)
            : throw new ArgumentException($"{name} expects a function or null");
        var set = Table.GetOrCreateValue(owner);
        if (set.Remove(name, out var previous)) remove(previous);
        if (handler == null) return;
        set[name] = handler;
        add(handler);
    }

    /// <summary>Binds handler property <paramref name="name"/> over an event that <paramref name="add"/> and <paramref name="remove"/> reach.</summary>
    public static void Property<T>(ClassBuilder c, string name, Func<object?, T> live, Action<T, Action> add, Action<T, Action> remove) where T : class =>
        c.Property(name, Kind, (env, self, in r) => env.SetAny(r, Get(live(self), name)), (env, self, in v) =>
        {
            var owner = live(self);
            Set(env, owner, name, v, h => add(owner, h), h => remove(owner, h));
        });
}
