namespace Tamber.Platform.Scripting.Bindings;

/// <summary>
/// A bound class as it is registered: its script-visible name, its host type and the builder of its
/// binding unit, which runs only when a script first touches the class.
/// </summary>
public sealed class ClassBinding(string fullName, Type hostType, Action<ClassBuilder> build)
{
    public string FullName { get; } = fullName;

    public Type HostType { get; } = hostType;

    public ClassUnit Build()
    {
        var builder = new ClassBuilder(FullName, HostType);
        build(builder);
        return builder.ToUnit();
    }
}
