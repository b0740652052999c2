using Tamber.Platform.Bridge;
using Tamber.Platform.Core;

namespace Tamber.Shell.Script;

/// <summary>
/// The callback object handed to the Java side. Its answers arrive on the Java side's threads, but the
/// script environment is single-threaded: they are passed on on the main thread at the next frame.
/// </summary>
public sealed class AndroidAsynCallback : JavaProxy
{
    private readonly World _world = World.Current;

    public Action<string>? __onSuccess;
    public Action<string>? __onError;

    public AndroidAsynCallback(string ajs, Action<string>? _onSuccess, Action<string>? _onError) : base(ajs)
    {
        __onSuccess = _onSuccess;
        __onError = _onError;
    }

    public void onSuccess(string result) => Deliver(__onSuccess, result);

    public void onError(string result) => Deliver(__onError, result);

    public override object? Invoke(string method, params object?[] args)
    {
        if (args is not [string or null])
            throw new JavaException($"java.lang.IllegalArgumentException: {InterfaceName}.{method} takes one String");
        var result = (string?)args[0] ?? "";
        switch (method)
        {
            case nameof(onSuccess): onSuccess(result); break;
            case nameof(onError): onError(result); break;
            default: throw new JavaException($"java.lang.NoSuchMethodError: no method \"{method}\" in {InterfaceName}");
        }
        return null;
    }

    private void Deliver(Action<string>? target, string result)
    {
        if (target != null) _world.Java.Post(() => target(result));
    }
}
