namespace Tamber.Platform.Scripting.Bindings;

/// <summary>One script-visible member of a bound class.</summary>
public sealed class MemberSpec
{
    public required string Name { get; init; }

    public required bool IsStatic { get; init; }

    /// <summary>For a method, its signatures; one signature unless the member is validated.</summary>
    public IReadOnlyList<IReadOnlyList<Param>> Signatures { get; init; } = [];

    /// <summary>Validated members select a signature by argument count, then test the kinds, and refuse a mismatch.</summary>
    public bool Validated { get; init; }

    /// <summary>A method's result, or a property's type.</summary>
    public required ArgKind Type { get; init; }

    public HostMethod? Method { get; init; }

    public HostGetter? Getter { get; init; }

    public HostSetter? Setter { get; init; }

    /// <summary>A read-only property whose value never changes: the engine may keep it after the first read.</summary>
    public bool IsConstant { get; init; }

    /// <summary>What the member does, for the declarations.</summary>
    public string? Doc { get; set; }

    public bool IsProperty => Getter != null;
}
