namespace Tamber.Platform.Bridge;

/// <summary>
/// A shell object that implements a Java interface: the Java side calls its methods by name through
/// <see cref="Invoke"/>, on whatever thread the Java side uses.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    /// <summary>The full name of the Java interface this proxy implements.</summary>
    public string InterfaceName { get; }

    /// <summary>Runs the interface method <paramref name="method"/>; an unknown name is a <see cref="JavaException"/>.</summary>
    public abstract object? Invoke(string method, params object?[] args);
}
