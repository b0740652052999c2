/*
 * Turns loosely typed script values into the types host members need, and throws with the member's
 * name when a value or a receiver does not fit. The range checks Finite, Positive and NotNegative
 * come in pairs: the script value overload converts through Number, then passes the float to the
 * overload that tests it. The Live methods check the receiver of a call, both its type and that it
 * still exists. Argument errors word the value they received through Describe.
 */
using Microsoft.ClearScript.V8.FastProxy;
using Tamber.Platform.Assets;
using Tamber.Platform.Scenes;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;

namespace Tamber.Shell.Script.Values;

/// <summary>
/// Reads what the platform classes' members take and checks what they act on, failing with a text that
/// names the member and what it expected, so a script error says what went wrong.
/// </summary>
internal static class ScriptValues
{
    /// <summary>
    /// A script null or undefined yields no host object and fails like a wrong type, so members
    /// that allow null must test for it before calling this.
    /// </summary>
    public static T Value<T>(in V8FastArg value, string member, string expected) where T : class =>
        Args.Host<T>(value) ?? throw new ArgumentException($"{member} expects a {expected}, not {Describe(value)}");

    /// <summary>
    /// Only a boxed double or int counts as a number; the string "3" throws instead of being
    /// converted. NaN and the infinities pass here, so callers that cannot take them use one of the
    /// range checks.
    /// </summary>
    public static float Number(in V8FastArg value, string member) => value.Get<object>() switch
    {
        double d => (float)d,
        int i => i,
        _ => throw new ArgumentException($"{member} expects a number, not {Describe(value)}"),
    };

    /// <summary>The number argument at <paramref name="index"/>, which must be there.</summary>
    public static float Number(in HostArgs args, int index, string member) => Args.Obj(args, index) switch
    {
        double d => (float)d,
        int i => i,
        var other => throw new ArgumentException($"{member} expects a number, not {Describe(other, index >= args.Count)}"),
    };

    /// <summary>
    /// The check comes after narrowing to float, so a finite script number can still fail: 1e300
    /// becomes infinity as a float and is refused.
    /// </summary>
    public static float Finite(in V8FastArg value, string member) => Finite(Number(value, member), member);

    public static float Finite(float value, string member) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(member, $"{member} must be a finite number, not {value}");

    public static float Positive(in V8FastArg value, string member) => Positive(Number(value, member), member);

    /// <summary>
    /// NaN fails the comparison and infinity fails IsFinite. A tiny double such as 1e-50 has
    /// already become 0 as a float, so it is refused as well.
    /// </summary>
    public static float Positive(float value, string member) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(member, $"{member} must be a finite number above 0, not {value}");

    public static float NotNegative(in V8FastArg value, string member) => NotNegative(Number(value, member), member);

    /// <summary>
    /// Differs from Positive only in letting 0 through; NaN still fails, since any comparison with
    /// it is false.
    /// </summary>
    public static float NotNegative(float value, string member) =>
        value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(member, $"{member} must be a finite number from 0, not {value}");

    /// <summary>
    /// Script truthiness does not apply: 0, 1 and an empty string throw, as do null and undefined.
    /// </summary>
    public static bool Flag(in V8FastArg value, string member) =>
        value.Get<object>() as bool? ?? throw new ArgumentException($"{member} expects a boolean, not {Describe(value)}");

    /// <summary>
    /// The destroyed arm stands first because the plain type arm matches destroyed objects too.
    /// </summary>
    public static SceneObject Live(object? self) => self switch
    {
        SceneObject { IsDestroyed: true } o => throw new InvalidOperationException($"Scene object '{o.Name}' has been destroyed"),
        SceneObject o => o,
        _ => throw new InvalidOperationException("Not called on a Tamber.Engine.SceneObject"),
    };

    public static T LiveComponent<T>(object? self) where T : Component => self switch
    {
        // The text names T, the class the member was bound for, which may be a base of the
        // component's own class.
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

    /// <summary>A UI object that is not disposed; <paramref name="className"/> names the class expected when it is no such object.</summary>
    public static T LiveUi<T>(object? self, string className) where T : UiObject => self switch
    {
        T { IsDisposed: true } o => throw new InvalidOperationException($"{o.GetType().Name} '{o.Name}' has been disposed"),
        T o => o,
        _ => throw new InvalidOperationException($"Not called on a {className}"),
    };

    /// <summary>The host object argument at <paramref name="index"/>, which must be there.</summary>
    public static T Value<T>(in HostArgs args, int index, string member, string expected) where T : class =>
        Args.Host<T>(args, index) ?? throw new ArgumentException($"{member} expects a {expected}, not {Describe(Args.Obj(args, index), index >= args.Count)}");

    /// <summary>One of an enumeration's names, in any case; the error lists the names in camelCase.</summary>
    public static T Choice<T>(in V8FastArg value, string member) where T : struct, Enum
    {
        // Enum.TryParse also reads numbers, so "1" would pick a member by its value; the digit
        // test turns that away. IsDefined then refuses a parsed value that no member has, such as
        // an undefined combination from a comma-separated list.
        if (value.Get<object>() is string { Length: > 0 } text && !char.IsDigit(text[0]) && Enum.TryParse<T>(text, true, out var parsed) && Enum.IsDefined(parsed))
            return parsed;
        throw new ArgumentException($"{member} expects one of {string.Join(", ", Enum.GetNames<T>().Select(n => "'" + CamelCase(n) + "'"))}, not {Describe(value)}");
    }

    /// <summary>An enumeration value as the scripts name it.</summary>
    public static string CamelCase<T>(T value) where T : struct, Enum => CamelCase(value.ToString());

    /// <summary>
    /// Lowers the first letter alone, so "UpperLeft" gives "upperLeft"; the name must not be empty.
    /// </summary>
    private static string CamelCase(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    public static T Of<T>(object? self) where T : class =>
        self as T ?? throw new InvalidOperationException($"Not called on a {typeof(T).Name}");

    /// <summary>
    /// Undefined travels as a separate flag, because as an object it is passed on as null and would
    /// otherwise be reported as "null".
    /// </summary>
    private static string Describe(in V8FastArg value) => Describe(value.IsUndefined ? null : value.Get<object>(), value.IsUndefined);

    private static string Describe(object? value, bool undefined)
    {
        // Tested before the switch, whose null arm would match an undefined value too.
        if (undefined) return "undefined";
        return value switch
        {
            null => "null",
            double or int => "a number",
            string => "a string",
            bool => "a boolean",
            BoundObject { Target: { } t } => "a " + t.GetType().Name,
            _ => "another object",
        };
    }
}
