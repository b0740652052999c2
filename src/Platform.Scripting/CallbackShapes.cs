/*
 * Builds host delegates that forward to script functions. Declare compiles a factory once per
 * delegate type, and TryMake uses it to bind a particular environment and function. Calling the
 * resulting delegate boxes its arguments, runs ScriptEnvironment.CallFunction and, unless the
 * delegate returns void, passes the result through ConvertResult.
 */
using System.Linq.Expressions;
using System.Reflection;
using Microsoft.ClearScript;

namespace Tamber.Platform.Scripting;

/// <summary>
/// The declared callback shapes of one environment: for each delegate type, a compiled factory that
/// turns a script function into a host delegate calling it through the environment.
/// </summary>
internal sealed class CallbackShapes
{
    /// <summary>
    /// Looked up by name among non-public instance methods: making CallFunction public would leave
    /// this null and break Compile, and an overload would make the lookup ambiguous.
    /// </summary>
    private static readonly MethodInfo s_call = typeof(ScriptEnvironment).GetMethod(nameof(ScriptEnvironment.CallFunction), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo s_convert = typeof(CallbackShapes).GetMethod(nameof(ConvertResult), BindingFlags.Static | BindingFlags.NonPublic)!;

    private readonly Dictionary<Type, Func<ScriptEnvironment, ScriptObject, Delegate>> _factories = [];

    public IReadOnlyCollection<Type> Declared => _factories.Keys;

    public void Declare(Type delegateType)
    {
        if (!typeof(Delegate).IsAssignableFrom(delegateType)) throw new ArgumentException($"{delegateType} is not a delegate type.", nameof(delegateType));
        if (!_factories.ContainsKey(delegateType)) _factories[delegateType] = Compile(delegateType);
    }

    /// <summary>
    /// The lookup is by exact delegate type. On false the callback is null despite its non-nullable
    /// type, so callers must test the result first.
    /// </summary>
    public bool TryMake(Type delegateType, ScriptEnvironment env, ScriptObject function, out Delegate callback)
    {
        if (_factories.TryGetValue(delegateType, out var factory))
        {
            callback = factory(env, function);
            return true;
        }
        callback = null!;
        return false;
    }

    private static Func<ScriptEnvironment, ScriptObject, Delegate> Compile(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var env = Expression.Parameter(typeof(ScriptEnvironment), "env");
        var function = Expression.Parameter(typeof(ScriptObject), "function");
        // The explicit conversion boxes value types; an object array expression rejects an int
        // element without it.
        var arguments = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        Expression body = Expression.Call(env, s_call, function, arguments);
        if (invoke.ReturnType != typeof(void)) body = Expression.Call(s_convert.MakeGenericMethod(invoke.ReturnType), body);
        // This inner lambda closes over env and function, so each factory call yields a delegate
        // tied to its own pair.
        var callback = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<ScriptEnvironment, ScriptObject, Delegate>>(callback, env, function).Compile();
    }

    private static T ConvertResult<T>(object? value)
    {
        // A value already of type T passes unchanged, which for object includes Undefined; for
        // other types null and Undefined become the default.
        if (value is T same) return same;
        if (value is null || value is Undefined) return default!;
        if (typeof(T) == typeof(string)) return (T)(object)Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!;
        // This must precede ChangeType, which rounds and throws on overflow: 2.9 gives 2 here but
        // would give 3 there.
        if (typeof(T) == typeof(int) && value is double d) return (T)(object)Bindings.Args.ToInt32(d);
        return value is IConvertible ? (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture) : default!;
    }
}
