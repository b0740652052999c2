using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Script;

/// <summary>Calls static methods of the Java side's tool class by name: synchronously for a text, or with a callback object.</summary>
public sealed class PlatformClass
{
    public const string platformname = JavaTools.ClassName;

    private sealed class ProcessState
    {
        public PlatformClass? Shared;
    }

    private JavaClass? _ajs;

    /// <summary>The shared instance; it takes its class handle on the first read that finds the class.</summary>
    public static PlatformClass Instance
    {
        get
        {
            var state = World.Current.Singleton<ProcessState>();
            var shared = state.Shared ??= new PlatformClass();
            shared._ajs ??= JavaTools.Find();
            return shared;
        }
    }

    public string? Call(string _funcName) => Call(_funcName, null);

    /// <summary>The method's text; null without a class handle, "" when the Java side fails (logged).</summary>
    public string? Call(string _funcName, string? _args) => JavaTools.Call(_ajs, _funcName, _args);

    /// <summary>Hands the Java side a callback object (and the text, when given); its failure is the caller's to handle.</summary>
    public void CallWithBack(string _funcName, string? _args, Action<string>? _onSuccess, Action<string>? _onError)
    {
        if (_ajs == null) return;
        var callback = new AndroidAsynCallback(platformname + "Interface", _onSuccess, _onError);
        if (_args == null) _ajs.Call(_funcName, callback);
        else _ajs.Call(_funcName, callback, _args);
    }
}
