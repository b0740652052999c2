namespace Tamber.Platform.Scripting.Bindings;

/// <summary>Collects the members of one binding unit.</summary>
public sealed class ClassBuilder(string fullName, Type hostType)
{
    private readonly List<MemberSpec> _members = [];
    private HostConstructor? _constructor;
    private string? _doc;
    private string? _constructorDoc;
    private bool _constructorLast;
    private IReadOnlyList<Param> _constructorParams = [];

    public void Constructor(Func<object?> make, params Param[] parameters) => Constructor((env, in a) => make(), parameters);

    /// <summary>A constructor that reads the script's arguments at fixed positions, unchecked.</summary>
    public void Constructor(HostConstructor make, params Param[] parameters)
    {
        _constructor = make;
        _constructorParams = parameters;
        _constructorLast = true;
    }

    /// <summary>The constructor of a class whose members are all static: scripts may still make one, an object with nothing of its own.</summary>
    public void StaticsConstructor(Func<object> make)
    {
        Constructor(make);
        Doc("Makes an object with no members of its own: every member of the class is static.");
    }

    /// <summary>Documents what was added last: a member, the constructor, or the class when nothing has been added yet.</summary>
    public void Doc(string text)
    {
        if (_constructorLast) _constructorDoc = text;
        else if (_members.Count == 0) _doc = text;
        else _members[^1].Doc = text;
    }

    /// <summary>An instance method that converts its arguments at fixed positions, unchecked.</summary>
    public void Method(string name, ArgKind result, Param[] parameters, HostMethod body) => Add(name, false, result, [parameters], false, body);

    /// <summary>A static function that converts its arguments at fixed positions, unchecked.</summary>
    public void Function(string name, ArgKind result, Param[] parameters, HostMethod body) => Add(name, true, result, [parameters], false, body);

    /// <summary>An instance method that selects one of <paramref name="signatures"/> and refuses anything else.</summary>
    public void ValidatedMethod(string name, ArgKind result, Param[][] signatures, HostMethod body) => Add(name, false, result, signatures, true, body);

    public void ValidatedFunction(string name, ArgKind result, Param[][] signatures, HostMethod body) => Add(name, true, result, signatures, true, body);

    public void Property(string name, ArgKind type, HostGetter getter, HostSetter? setter = null) =>
        AddMember(new MemberSpec { Name = name, IsStatic = false, Type = type, Getter = getter, Setter = setter });

    public void StaticProperty(string name, ArgKind type, HostGetter getter, HostSetter? setter = null) =>
        AddMember(new MemberSpec { Name = name, IsStatic = true, Type = type, Getter = getter, Setter = setter });

    /// <summary>A static read-only property with a value that never changes.</summary>
    public void StaticConstant(string name, string value) =>
        AddMember(new MemberSpec { Name = name, IsStatic = true, Type = ArgKind.Str, IsConstant = true, Getter = (env, self, in r) => r.Set(value) });

    public void StaticConstant(string name, bool value) =>
        AddMember(new MemberSpec { Name = name, IsStatic = true, Type = ArgKind.Bool, IsConstant = true, Getter = (env, self, in r) => r.Set(value) });

    internal ClassUnit ToUnit() => new(fullName, hostType, _constructor, _constructorParams, _members, _doc, _constructorDoc);

    private void Add(string name, bool isStatic, ArgKind result, IReadOnlyList<IReadOnlyList<Param>> signatures, bool validated, HostMethod body)
    {
        if (_members.Any(m => m.Name == name && m.IsStatic == isStatic))
            throw new InvalidOperationException($"{fullName}.{name} is bound twice.");
        AddMember(new MemberSpec { Name = name, IsStatic = isStatic, Type = result, Signatures = signatures, Validated = validated, Method = body });
    }

    private void AddMember(MemberSpec member)
    {
        _constructorLast = false;
        _members.Add(member);
    }
}
