using Microsoft.ClearScript.V8.FastProxy;
using Tamber.Platform.Assets;
using Tamber.Platform.Scenes;
using Tamber.Platform.Scripting.Bindings;

namespace Tamber;

/// <summary>
/// Reads what the platform classes' members take and checks what they act on, failing with a text that
/// names the member and what it expected, so a script error says what went wrong.
/// </summary>
internal static class ScriptValues
{
    public static T Value<T>(in V8FastArg value, string member, string expected) where T : class =>
        Args.Host<T>(value) ?? throw new ArgumentException($"{member} expects a {expected}, not {Describe(value)}");

    public static float Number(in V8FastArg value, string member) => value.Get<object>() switch
    {
        double d => (float)d,
        int i => i,
        _ => throw new ArgumentException($"{member} expects a number, not {Describe(value)}"),
    };

    public static bool Flag(in V8FastArg value, string member) =>
        value.Get<object>() as bool? ?? throw new ArgumentException($"{member} expects a boolean, not {Describe(value)}");

    public static SceneObject Live(object? self) => self switch
    {
        SceneObject { IsDestroyed: true } o => throw new InvalidOperationException($"Scene object '{o.Name}' has been destroyed"),
        SceneObject o => o,
        _ => throw new InvalidOperationException("Not called on a Tamber.Engine.SceneObject"),
    };

    public static T LiveComponent<T>(object? self) where T : Component => self switch
    {
        T { IsDestroyed: true } c => throw new InvalidOperationException($"{typeof(T).Name} of '{c.Owner.Name}' has been destroyed"),
        T c => c,
        _ => throw new InvalidOperationException($"Not called on a Tamber.Engine.{typeof(T).Name}"),
    };

    public static T LiveAsset<T>(object? self) where T : Asset => self switch
    {
        T { IsDestroyed: true } a => throw new InvalidOperationException($"{typeof(T).Name} '{a.Name}' has been destroyed"),
        T a => a,
        _ => throw new InvalidOperationException($"Not called on a Tamber.Engine.{typeof(T).Name}"),
    };

    public static T Of<T>(object? self) where T : class =>
        self as T ?? throw new InvalidOperationException($"Not called on a {typeof(T).Name}");

    private static string Describe(in V8FastArg value)
    {
        if (value.IsNull) return "null";
        if (value.IsUndefined) return "undefined";
        return value.Get<object>() switch
        {
            double or int => "a number",
            string => "a string",
            bool => "a boolean",
            BoundObject { Target: { } t } => "a " + t.GetType().Name,
            _ => "another object",
        };
    }
}
