namespace Tamber.Platform.Scripting.Bindings;

/// <summary>The built tables of one bound class: its constructor and its members.</summary>
public sealed class ClassUnit(string fullName, Type hostType, HostConstructor? constructor, IReadOnlyList<Param> constructorParams, IReadOnlyList<MemberSpec> members, string? doc = null, string? constructorDoc = null)
{
    public string FullName { get; } = fullName;

    public string Namespace => FullName.Contains('.') ? FullName[..FullName.LastIndexOf('.')] : "";

    public string Name => FullName[(FullName.LastIndexOf('.') + 1)..];

    public Type HostType { get; } = hostType;

    /// <summary>The script's <c>new</c>; null when the class cannot be made from a script.</summary>
    public HostConstructor? Constructor { get; } = constructor;

    public IReadOnlyList<Param> ConstructorParams { get; } = constructorParams;

    public string? ConstructorDoc { get; } = constructorDoc;

    public IReadOnlyList<MemberSpec> Members { get; } = members;

    /// <summary>What the class is for, for the declarations.</summary>
    public string? Doc { get; } = doc;
}
