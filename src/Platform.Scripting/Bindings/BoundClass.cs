using Microsoft.ClearScript;
using Microsoft.ClearScript.V8.FastProxy;

namespace Tamber.Platform.Scripting.Bindings;

/// <summary>
/// One binding unit made live in one environment: the class object the scripts see (callable with
/// <c>new</c>, carrying the static members) and the operations shared by its instances. Every function
/// the scripts get from it is made once and is on the function prototype chain.
/// </summary>
internal sealed class BoundClass
{
    private const V8FastHostPropertyFlags Fixed = V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Cacheable;

    private readonly ScriptEnvironment _env;
    private readonly Dictionary<string, ScriptObject> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, V8FastHostFunction> _functions = new(StringComparer.Ordinal);

    public BoundClass(ScriptEnvironment env, ClassUnit unit)
    {
        _env = env;
        Unit = unit;
        foreach (var m in unit.Members.Where(m => m.IsStatic && !m.IsProperty))
        {
            var member = m;
            _functions[member.Name] = new V8FastHostFunction(member.Name, (bool _, in V8FastArgs a, in V8FastResult r) => RunMethod(member, null, a, r));
        }
        InstanceOperations = new V8FastHostObjectOperations<BoundObject>(ConfigureInstance);
        ClassObject = env.MakeClass(unit.Name, new V8FastHostFunction(unit.Name, ConfigureStatic, Construct), StaticMembers(unit));
    }

    public ClassUnit Unit { get; }

    public V8FastHostObjectOperations<BoundObject> InstanceOperations { get; }

    public ScriptObject ClassObject { get; }

    /// <summary>The static members as the class object's maker takes them: a kind letter (function, constant, read-only, writable) and the name.</summary>
    private static string StaticMembers(ClassUnit unit) => string.Join(',', unit.Members.Where(m => m.IsStatic).Select(m =>
        (!m.IsProperty ? 'f' : m.IsConstant ? 'c' : m.Setter == null ? 'r' : 'w') + m.Name));

    private void ConfigureInstance(V8FastHostObjectConfiguration<BoundObject> c)
    {
        foreach (var m in Unit.Members.Where(m => !m.IsStatic))
        {
            var member = m;
            if (!member.IsProperty)
            {
                c.AddPropertyGetter(member.Name, (BoundObject _, in V8FastResult r) => r.Set(MethodOf(member)), Fixed);
                continue;
            }
            void Get(BoundObject self, in V8FastResult r) => RunGetter(member, Own(self), r);
            if (member.Setter == null) c.AddPropertyGetter(member.Name, Get);
            else c.AddPropertyAccessors(member.Name, Get, (BoundObject self, in V8FastArg v) => RunSetter(member, Own(self), v));
        }
    }

    private void ConfigureStatic(V8FastHostObjectConfiguration<V8FastHostFunction> c)
    {
        foreach (var m in Unit.Members.Where(m => m.IsStatic))
        {
            var member = m;
            if (!member.IsProperty)
            {
                var function = _functions[member.Name];
                c.AddPropertyGetter(member.Name, (V8FastHostFunction _, in V8FastResult r) => r.Set(function), Fixed);
                continue;
            }
            void Get(V8FastHostFunction _, in V8FastResult r) => RunGetter(member, null, r);
            if (member.IsConstant) c.AddPropertyGetter(member.Name, Get, Fixed);
            else if (member.Setter == null) c.AddPropertyGetter(member.Name, Get);
            else c.AddPropertyAccessors(member.Name, Get, (V8FastHostFunction _, in V8FastArg v) => RunSetter(member, null, v));
        }
    }

    /// <summary>
    /// The script function of an instance method, made on its first read: making one is a call into the
    /// scripts, which a class's first touch should not pay for every member it has.
    /// </summary>
    private ScriptObject MethodOf(MemberSpec member)
    {
        if (_methods.TryGetValue(member.Name, out var made)) return made;
        made = _env.Method(member.Name, new V8FastHostFunction(member.Name, (bool _, in V8FastArgs a, in V8FastResult r) =>
            RunMethod(member, Own(a.Count == 0 ? null : a.Get<object>(0)), new HostArgs(in a, 1), r)));
        _methods[member.Name] = made;
        return made;
    }

    /// <summary>The host object a call acts on: anything but a host object of this class (another class's, a plain script object, none) is no object.</summary>
    private object? Own(object? self) => self is BoundObject bound && Unit.HostType.IsInstanceOfType(bound.Target) ? bound.Target : null;

    /// <summary>
    /// Arguments reach the constructor body without any signature check, so the body has to cope
    /// with missing or wrong kinds, usually through the defaults in Args.
    /// </summary>
    private void Construct(bool asConstructor, in V8FastArgs args, in V8FastResult result)
    {
        if (Unit.Constructor == null) throw new ScriptThrow(Unit.FullName + " has no script constructor");
        object? made;
        try
        {
            made = Unit.Constructor(_env, args);
        }
        catch (Exception e) when (!IsScriptFailure(e))
        {
            throw new ScriptThrow(ScriptThrow.HostExceptionText(e));
        }
        result.Set(_env.Bind(made));
    }

    private void RunMethod(MemberSpec member, object? self, in HostArgs args, in V8FastResult result)
    {
        if (member.Validated && !Matches(member, args)) throw ScriptThrow.InvalidArguments(member.Name);
        try
        {
            member.Method!(_env, self, args, result);
        }
        catch (Exception e) when (!IsScriptFailure(e))
        {
            throw new ScriptThrow(ScriptThrow.HostExceptionText(e));
        }
    }

    private void RunGetter(MemberSpec member, object? self, in V8FastResult result)
    {
        try
        {
            member.Getter!(_env, self, result);
        }
        catch (Exception e) when (!IsScriptFailure(e))
        {
            throw new ScriptThrow(ScriptThrow.HostExceptionText(e));
        }
    }

    private void RunSetter(MemberSpec member, object? self, in V8FastArg value)
    {
        try
        {
            member.Setter!(_env, self, value);
        }
        catch (Exception e) when (!IsScriptFailure(e))
        {
            throw new ScriptThrow(ScriptThrow.HostExceptionText(e));
        }
    }

    private static bool Matches(MemberSpec member, in HostArgs args)
    {
        foreach (var signature in member.Signatures)
            if (signature.Count == args.Count && KindsMatch(signature, args)) return true;
        return false;
    }

    /// <summary>Signatures of one count differ by kinds, so a mismatch moves on to the next one.</summary>
    private static bool KindsMatch(IReadOnlyList<Param> signature, in HostArgs args)
    {
        for (var i = 0; i < signature.Count; i++)
            if (!signature[i].Kind.Accepts(args.Get<object>(i))) return false;
        return true;
    }

    /// <summary>Errors already meant for the script (our own texts, errors of nested script calls, interrupts) pass unchanged.</summary>
    private static bool IsScriptFailure(Exception e) => e is ScriptThrow or IScriptEngineException;
}
