/*
 * Publishes the member table of a ClassUnit to the script engine as fast-proxy properties and
 * methods. The two configuration methods register one delegate per member, instance members on the
 * operations that BoundObject hands to the engine and static ones on the class function. A script
 * access then passes through RunMethod, RunGetter or RunSetter, which call the binding body with
 * the shared environment and turn host exceptions into ScriptThrow. Construction follows the same
 * error rule and wraps the new object through the environment.
 */
using Microsoft.ClearScript;
using Microsoft.ClearScript.V8.FastProxy;

namespace Tamber.Platform.Scripting.Bindings;

/// <summary>
/// One binding unit made live in one environment: the class object the scripts see (callable with
/// <c>new</c>, carrying the static members) and the operations shared by its instances.
/// </summary>
internal sealed class BoundClass
{
    private readonly ScriptEnvironment _env;

    public BoundClass(ScriptEnvironment env, ClassUnit unit)
    {
        // The environment and the unit are stored before the configuration delegates are handed
        // over, because those delegates read Unit and the accessors they register use the
        // environment.
        _env = env;
        Unit = unit;
        InstanceOperations = new V8FastHostObjectOperations<BoundObject>(ConfigureInstance);
        ClassObject = new V8FastHostFunction(unit.Name, ConfigureStatic, Construct);
    }

    public ClassUnit Unit { get; }

    public V8FastHostObjectOperations<BoundObject> InstanceOperations { get; }

    public V8FastHostFunction ClassObject { get; }

    private void ConfigureInstance(V8FastHostObjectConfiguration<BoundObject> c)
    {
        foreach (var m in Unit.Members.Where(m => !m.IsStatic))
        {
            var member = m;
            if (member.IsProperty)
            {
                void Get(BoundObject self, in V8FastResult r) => RunGetter(member, Own(self), r);
                // A member without a setter is registered with a getter alone, so RunSetter is
                // reached only for members whose Setter is not null.
                if (member.Setter == null) c.AddPropertyGetter(member.Name, Get);
                else c.AddPropertyAccessors(member.Name, Get, (BoundObject self, in V8FastArg v) => RunSetter(member, Own(self), v));
            }
            else
            {
                c.AddMethodGetter(member.Name, (BoundObject self, in V8FastArgs a, in V8FastResult r) => RunMethod(member, Own(self), a, r));
            }
        }
    }

    private void ConfigureStatic(V8FastHostObjectConfiguration<V8FastHostFunction> c)
    {
        foreach (var m in Unit.Members.Where(m => m.IsStatic))
        {
            var member = m;
            if (member.IsProperty)
            {
                void Get(V8FastHostFunction _, in V8FastResult r) => RunGetter(member, null, r);
                // Only constants are marked Cacheable. Another read-only static may return a
                // different value at each read, so its getter has to run every time.
                if (member.IsConstant) c.AddPropertyGetter(member.Name, Get, V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Cacheable);
                else if (member.Setter == null) c.AddPropertyGetter(member.Name, Get);
                else c.AddPropertyAccessors(member.Name, Get, (V8FastHostFunction _, in V8FastArg v) => RunSetter(member, null, v));
            }
            else
            {
                c.AddMethodGetter(member.Name, (V8FastHostFunction _, in V8FastArgs a, in V8FastResult r) => RunMethod(member, null, a, r));
            }
        }
    }

    /// <summary>An object of another class counts as no object, so the call fails as a call on null would.</summary>
    private object? Own(BoundObject self) => Unit.HostType.IsInstanceOfType(self.Target) ? self.Target : null;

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

    private void RunMethod(MemberSpec member, object? self, in V8FastArgs args, in V8FastResult result)
    {
        // The check comes before the body, so a refused call has no side effects in the host.
        // Members that are not validated skip it and rely on the conversions in their body.
        if (member.Validated && !Matches(member, args)) throw ScriptThrow.InvalidArguments(member.Name);
        try
        {
            // Method is set here because only members without a Getter are routed to this path,
            // and ClassBuilder gives each of those a body. For statics, and for an instance of
            // another class, self is null.
            member.Method!(_env, self, args, result);
        }
        catch (Exception e) when (!IsScriptFailure(e))
        {
            // The script receives one text holding the message and the host stack. The filter
            // above lets a ScriptThrow or an engine error through untouched, so nested failures
            // are not wrapped again at each level.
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

    /// <summary>
    /// The count must be equal, so an optional parameter needs a signature of its own. With
    /// signatures (Num) and (Str), the single argument "a" fails the first and matches the second.
    /// The body is not told which one matched and must work that out from the arguments.
    /// </summary>
    private static bool Matches(MemberSpec member, in V8FastArgs args)
    {
        foreach (var signature in member.Signatures)
            if (signature.Count == args.Count && KindsMatch(signature, args)) return true;
        return false;
    }

    /// <summary>Signatures of one count differ by kinds, so a mismatch moves on to the next one.</summary>
    private static bool KindsMatch(IReadOnlyList<Param> signature, in V8FastArgs args)
    {
        // The caller has already compared the counts, so each index is within the arguments. An
        // empty signature skips the loop and matches a call without arguments.
        for (var i = 0; i < signature.Count; i++)
            if (!signature[i].Kind.Accepts(args.Get<object>(i))) return false;
        return true;
    }

    /// <summary>Errors already meant for the script (our own texts, errors of nested script calls, interrupts) pass unchanged.</summary>
    private static bool IsScriptFailure(Exception e) => e is ScriptThrow or IScriptEngineException;
}
