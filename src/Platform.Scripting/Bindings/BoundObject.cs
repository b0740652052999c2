using Microsoft.ClearScript.V8.FastProxy;

namespace Tamber.Platform.Scripting.Bindings;

/// <summary>A host object as the scripts hold it: the shell's object and the fast operations of its class.</summary>
public sealed class BoundObject : IV8FastHostObject
{
    private readonly BoundClass _class;

    internal BoundObject(BoundClass boundClass, object? target)
    {
        _class = boundClass;
        Target = target;
    }

    public object? Target { get; }

    internal BoundClass Class => _class;

    IV8FastHostObjectOperations IV8FastHostObject.Operations => _class.InstanceOperations;
}
