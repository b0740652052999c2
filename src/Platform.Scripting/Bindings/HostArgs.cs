using Microsoft.ClearScript.V8.FastProxy;

namespace Tamber.Platform.Scripting.Bindings;

/// <summary>
/// The script's arguments to a bound member. An instance method's call carries its <c>this</c> ahead
/// of them, so the view starts past it and positions and count are the script's own.
/// </summary>
public readonly ref struct HostArgs
{
    private readonly V8FastArgs _args;
    private readonly int _first;

    public HostArgs(in V8FastArgs args, int first)
    {
        _args = args;
        _first = first;
    }

    public int Count => _args.Count - _first;

    public T Get<T>(int i) => _args.Get<T>(_first + i);

    public bool IsTruthy(int i) => _args.IsTruthy(_first + i);

    public static implicit operator HostArgs(in V8FastArgs args) => new(in args, 0);
}
