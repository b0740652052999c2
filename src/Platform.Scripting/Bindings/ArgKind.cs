using Microsoft.ClearScript;
using Microsoft.ClearScript.JavaScript;

namespace Tamber.Platform.Scripting.Bindings;

/// <summary>
/// The kind of one argument or result as the scripts see it: how a validated member tests an argument
/// and how the member is written in the TypeScript declarations.
/// </summary>
public sealed class ArgKind
{
    private readonly Func<object?, bool> _accepts;

    private ArgKind(string typeScript, Func<object?, bool> accepts, Type? hostType = null)
    {
        TypeScript = typeScript;
        _accepts = accepts;
        HostType = hostType;
    }

    public string TypeScript { get; }

    /// <summary>The host class of a host-object kind, or the delegate type of a callback kind.</summary>
    public Type? HostType { get; }

    /// <summary>A script string; null and undefined arrive as a null string.</summary>
    public static readonly ArgKind Str = new("string | null", v => v is null or string || v is Undefined);

    public static readonly ArgKind Bool = new("boolean", v => v is bool);

    public static readonly ArgKind Num = new("number", IsNumber);

    /// <summary>Any value, by the engine's general conversion.</summary>
    public static readonly ArgKind Obj = new("any", _ => true);

    public static readonly ArgKind Void = new("void", _ => false);

    /// <summary>A script ArrayBuffer.</summary>
    public static readonly ArgKind ArrayBuffer = new("ArrayBuffer | null", v => v is null or IArrayBuffer || v is Undefined);

    /// <summary>A script function, a host callback of <typeparamref name="T"/>, null or undefined; <paramref name="parameters"/> as TypeScript writes them.</summary>
    public static ArgKind Fn<T>(string parameters) where T : Delegate =>
        new($"(({parameters}) => void) | null", v => v is null or T || v is Undefined || v is BoundObject { Target: T } || IsFunction(v), typeof(T));

    /// <summary>A host object of <typeparamref name="T"/> (or null), written as the class's script-visible name.</summary>
    public static ArgKind Host<T>(string typeScript) => new($"{typeScript} | null", v => v is null || v is Undefined || v is BoundObject { Target: T } || v is T, typeof(T));

    /// <summary>A value of a by-value class <typeparamref name="T"/>: a copy crosses each way, and null is no value.</summary>
    public static ArgKind Value<T>(string typeScript) => new(typeScript, v => v is BoundObject { Target: T }, typeof(T));

    /// <summary>A host value that crosses by the engine's general conversion, declared opaquely.</summary>
    public static ArgKind Opaque<T>(string typeScript) => new(typeScript, v => v is T, typeof(T));

    public bool Accepts(object? value) => _accepts(value);

    private static bool IsNumber(object? v) => v is double or int or long or float or uint or short or byte or sbyte or ushort or ulong or decimal;

    private static bool IsFunction(object? v) => v is IJavaScriptObject { Kind: JavaScriptObjectKind.Function };
}
