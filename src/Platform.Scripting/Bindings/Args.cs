/*
 * Turns loosely typed script arguments into the .NET values that bound members work with. The
 * positional readers, apart from Bool, go through Obj, which folds missing and undefined into null
 * before the runtime type picks the conversion. The V8FastArg overloads do the same for the single
 * value a property setter receives.
 */
using Microsoft.ClearScript;
using Microsoft.ClearScript.V8.FastProxy;

namespace Tamber.Platform.Scripting.Bindings;

/// <summary>Reads the script's arguments at fixed positions; a missing or wrong-kind argument gives the kind's default.</summary>
public static class Args
{
    public static object? Obj(in HostArgs args, int i)
    {
        if (i >= args.Count) return null;
        var value = args.Get<object>(i);
        return value is Undefined ? null : value;
    }

    /// <summary>
    /// A double is written with the invariant culture, so 1.5 reads "1.5" whatever the machine's
    /// locale.
    /// </summary>
    public static string? Str(in HostArgs args, int i) => Obj(args, i) switch
    {
        string s => s,
        null => null,
        double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        var other => other.ToString(),
    };

    public static bool Bool(in HostArgs args, int i) => i < args.Count && args.IsTruthy(i);

    /// <summary>
    /// Strings are not parsed: "12" gives 0, while true gives 1.
    /// </summary>
    public static double Num(in HostArgs args, int i) => Obj(args, i) switch
    {
        double d => d,
        int n => n,
        long n => n,
        float f => f,
        bool b => b ? 1 : 0,
        _ => 0,
    };

    /// <summary>A number converted to a 32-bit integer, truncated towards zero as the script engine's integer conversion does.</summary>
    public static int Int(in HostArgs args, int i) => ToInt32(Num(args, i));

    public static float Float(in HostArgs args, int i) => (float)Num(args, i);

    /// <summary>The host object of class <typeparamref name="T"/> handed in, or null.</summary>
    public static T? Host<T>(in HostArgs args, int i) where T : class => Obj(args, i) switch
    {
        // Script-held host objects arrive wrapped, so the wrapper's target is tested before the
        // bare value.
        BoundObject { Target: T t } => t,
        T t => t,
        _ => null,
    };

    public static T? Fn<T>(ScriptEnvironment env, in HostArgs args, int i) where T : Delegate => env.ToCallback<T>(Obj(args, i));

    public static string? Str(in V8FastArg value) => value.IsNull || value.IsUndefined ? null : value.Get<object>() switch
    {
        string s => s,
        var other => Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture),
    };

    public static T? Fn<T>(ScriptEnvironment env, in V8FastArg value) where T : Delegate => env.ToCallback<T>(value.IsUndefined ? null : value.Get<object>());

    public static T? Host<T>(in V8FastArg value) where T : class => value.IsNull || value.IsUndefined ? null : value.Get<object>() switch
    {
        BoundObject { Target: T t } => t,
        T t => t,
        _ => null,
    };

    /// <summary>
    /// The remainder by 2^32 keeps the value within long's range, and the unchecked cast then wraps
    /// it: 4294967295 gives -1, and -1.5 gives -1.
    /// </summary>
    internal static int ToInt32(double d)
    {
        if (!double.IsFinite(d)) return 0;
        return unchecked((int)(long)Math.Truncate(d % 4294967296.0));
    }
}
