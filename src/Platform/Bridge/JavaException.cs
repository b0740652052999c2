namespace Tamber.Platform.Bridge;

/// <summary>An error raised on the Java side of the bridge (a missing class or method, or a failing method).</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message, Exception? inner = null) : base(message, inner) { }
}
