using System.Globalization;

namespace Tamber.Platform.Bridge;

/// <summary>
/// An object of the Java side as the shell sees it: methods and fields by name. On the desktop the Java side
/// is a set of stand-ins written in C#, which define their members with <see cref="DefineMethod(string, Func{object?[], object?})"/> and
/// <see cref="DefineField"/> before they are handed out; calls may come from any thread.
/// </summary>
public class JavaObject
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _fields = new(StringComparer.Ordinal);

    public JavaObject(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Defines (or replaces) a method; the body sees the call's arguments, whatever their number.</summary>
    public JavaObject DefineMethod(string name, Func<object?[], object?> body)
    {
        _methods[name] = body;
        return this;
    }

    public JavaObject DefineMethod(string name, Action<object?[]> body) =>
        DefineMethod(name, args => { body(args); return null; });

    public JavaObject DefineField(string name, Func<object?> read)
    {
        _fields[name] = read;
        return this;
    }

    /// <summary>Calls a method that answers a value of type <typeparamref name="T"/> (null stays null).</summary>
    public T? Call<T>(string method, params object?[] args) => Convert<T>(Invoke(method, args), method);

    /// <summary>Calls a method whose result, if any, is not wanted.</summary>
    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T? Get<T>(string field)
    {
        if (!_fields.TryGetValue(field, out var read))
            throw new JavaException($"java.lang.NoSuchFieldError: no field \"{field}\" in {ClassName}");
        return Convert<T>(Run(field, read), field);
    }

    private object? Invoke(string method, object?[] args)
    {
        if (!_methods.TryGetValue(method, out var body))
            throw new JavaException($"java.lang.NoSuchMethodError: no method \"{method}\" with {args.Length} argument(s) in {ClassName}");
        return Run(method, () => body(args));
    }

    /// <summary>Whatever a stand-in throws is what the Java side raised: it reaches the caller as a <see cref="JavaException"/>.</summary>
    private object? Run(string member, Func<object?> body)
    {
        try
        {
            return body();
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new JavaException($"{ClassName}.{member}: {e.Message}", e);
        }
    }

    private T? Convert<T>(object? value, string member)
    {
        if (value is null) return default;
        if (value is T typed) return typed;
        if (typeof(T) == typeof(string) && value is IFormattable f) return (T)(object)f.ToString(null, CultureInfo.InvariantCulture);
        throw new JavaException($"java.lang.ClassCastException: {ClassName}.{member} answered {value.GetType().Name}, not {typeof(T).Name}");
    }
}
