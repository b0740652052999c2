using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Tamber.Architecture.Tests;

/// <summary>
/// Which namespaces of a compiled module use which others: every type a type names in its base type,
/// interfaces, generic constraints, fields, properties, events, method signatures, locals, attributes, and
/// the instructions of its method bodies. Compiler-made types (closures, iterators) count for the type they
/// were made for, so what a lambda uses is an edge of the method that wrote it.
/// </summary>
public sealed class TypeReferenceGraph
{
    private readonly Dictionary<(string From, string To), SortedSet<string>> _edges = [];

    /// <summary>For each pair of distinct namespaces, the "user -> used" type pairs that make the edge.</summary>
    public IReadOnlyDictionary<(string From, string To), SortedSet<string>> Edges => _edges;

    /// <summary>The namespaces that declare at least one type.</summary>
    public SortedSet<string> Namespaces { get; } = new(StringComparer.Ordinal);

    public static TypeReferenceGraph Of(string assemblyPath)
    {
        using var module = ModuleDefinition.ReadModule(assemblyPath);
        return Of(module);
    }

    public static TypeReferenceGraph Of(ModuleDefinition module)
    {
        var graph = new TypeReferenceGraph();
        foreach (var type in module.GetTypes())
        {
            if (type.Name == "<Module>") continue;
            var top = Outermost(type);
            if (top.Namespace.Length == 0) continue;
            graph.Namespaces.Add(top.Namespace);
            foreach (var used in Referenced(type)) graph.Add(top, used);
        }
        return graph;
    }

    private void Add(TypeDefinition user, TypeReference used)
    {
        var target = Outermost(used);
        if (target.Namespace.Length == 0 || target.Namespace == user.Namespace) return;
        var key = (user.Namespace, target.Namespace);
        if (!_edges.TryGetValue(key, out var pairs)) _edges[key] = pairs = new SortedSet<string>(StringComparer.Ordinal);
        pairs.Add($"{user.Name} -> {target.Name}");
    }

    private static TypeReference Outermost(TypeReference type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    private static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    private static IEnumerable<TypeReference> Referenced(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        void Add(TypeReference? t) => Expand(t, found);
        void Attributes(ICustomAttributeProvider provider)
        {
            foreach (var a in provider.CustomAttributes)
            {
                Add(a.AttributeType);
                foreach (var arg in a.ConstructorArguments) Add(arg.Value as TypeReference);
            }
        }
        Add(type.BaseType);
        Attributes(type);
        foreach (var i in type.Interfaces) Add(i.InterfaceType);
        foreach (var g in type.GenericParameters) foreach (var c in g.Constraints) Add(c.ConstraintType);
        foreach (var f in type.Fields) { Add(f.FieldType); Attributes(f); }
        foreach (var p in type.Properties) { Add(p.PropertyType); Attributes(p); }
        foreach (var e in type.Events) Add(e.EventType);
        foreach (var m in type.Methods)
        {
            Attributes(m);
            Add(m.ReturnType);
            foreach (var p in m.Parameters) Add(p.ParameterType);
            foreach (var g in m.GenericParameters) foreach (var c in g.Constraints) Add(c.ConstraintType);
            foreach (var o in m.Overrides) Add(o.DeclaringType);
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) Add(v.VariableType);
            foreach (var h in m.Body.ExceptionHandlers) Add(h.CatchType);
            foreach (var instruction in m.Body.Instructions) Operand(instruction, Add);
        }
        return found;
    }

    private static void Operand(Instruction instruction, Action<TypeReference?> add)
    {
        switch (instruction.Operand)
        {
            case TypeReference t: add(t); break;
            case MethodReference method:
                add(method.DeclaringType);
                add(method.ReturnType);
                foreach (var p in method.Parameters) add(p.ParameterType);
                if (method is GenericInstanceMethod generic) foreach (var a in generic.GenericArguments) add(a);
                break;
            case FieldReference field:
                add(field.DeclaringType);
                add(field.FieldType);
                break;
        }
    }

    /// <summary>A type and the types it is made of: array and pointer elements, generic arguments, modifiers.</summary>
    private static void Expand(TypeReference? type, List<TypeReference> into)
    {
        switch (type)
        {
            case null: return;
            case GenericInstanceType generic:
                Expand(generic.ElementType, into);
                foreach (var a in generic.GenericArguments) Expand(a, into);
                return;
            case IModifierType modified:
                Expand(modified.ModifierType, into);
                Expand(((TypeSpecification)type).ElementType, into);
                return;
            case FunctionPointerType pointer:
                Expand(pointer.ReturnType, into);
                foreach (var p in pointer.Parameters) Expand(p.ParameterType, into);
                return;
            case TypeSpecification spec:
                Expand(spec.ElementType, into);
                return;
            case GenericParameter:
                return;
            default:
                into.Add(type);
                return;
        }
    }
}
