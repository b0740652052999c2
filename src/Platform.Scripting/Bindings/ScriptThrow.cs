using System.Diagnostics;

namespace Tamber.Platform.Scripting.Bindings;

/// <summary>Thrown by a binding to raise a script error whose text is exactly <see cref="Exception.Message"/>.</summary>
public sealed class ScriptThrow(string text) : Exception(text)
{
    /// <summary>
    /// The text a host exception becomes in the script: the host side named, the message, and the stack, its frames
    /// without source files and lines (those name the build's folders, which are nobody's business in a script).
    /// </summary>
    public static string HostExceptionText(Exception e) => "C# Exception:" + e.Message + ",stack:" + new StackTrace(e, fNeedFileInfo: false).ToString().TrimEnd();

    public static ScriptThrow InvalidArguments(string member) => new("invalid arguments to " + member);
}
