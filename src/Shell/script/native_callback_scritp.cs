using Tamber.Platform.Scenes;

namespace Tamber.Shell.Script;

/// <summary>The scene component the Java side sends "on_native_back" to; it hands the text to the scripts.</summary>
public sealed class native_callback_scritp : Component
{
    /// <summary>
    /// Evaluates on_native_back(<paramref name="_args"/>) in the script environment: the Java side sends a
    /// script expression. Errors go to the message dispatch, which logs them.
    /// </summary>
    public void on_native_back(string? _args)
    {
        var code = "on_native_back(${0})".Replace("${0}", _args ?? "", StringComparison.Ordinal);
        JavaScriptLauncher.Singleton.Evaluate(code);
    }
}
