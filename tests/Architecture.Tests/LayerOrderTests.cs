using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Tamber.Architecture.Tests;

/// <summary>The check itself, on a small module made here: it must see an upward use however it is written.</summary>
public sealed class LayerOrderTests
{
    private static readonly LayerOrder s_order = new(["Game.Low"], ["Game.Mid", "Game.Side"], ["Game.High"]);

    [Theory]
    [InlineData("field", "Game.Low -> Game.High (upward): A -> B")]
    [InlineData("local", "Game.Low -> Game.High (upward): A -> B")]
    [InlineData("call", "Game.Low -> Game.High (upward): A -> B")]
    [InlineData("lambda", "Game.Low -> Game.High (upward): A -> B")]
    [InlineData("generic argument", "Game.Low -> Game.High (upward): A -> B")]
    public void AnUpwardUseIsAViolation(string how, string expected)
    {
        using var module = Module(how);
        Assert.Equal([expected], s_order.Violations(TypeReferenceGraph.Of(module), "Game"));
    }

    [Fact]
    public void DownwardUsesPassAndSiblingsOrStrayNamespacesDoNot()
    {
        using var module = ModuleDefinition.CreateModule("Sample", ModuleKind.Dll);
        var low = Type(module, "Game.Low", "A");
        var mid = Type(module, "Game.Mid", "M");
        var side = Type(module, "Game.Side", "S");
        var stray = Type(module, "Game.Stray", "X");
        mid.Fields.Add(new FieldDefinition("low", FieldAttributes.Public, low));
        mid.Fields.Add(new FieldDefinition("side", FieldAttributes.Public, side));
        stray.Fields.Add(new FieldDefinition("low", FieldAttributes.Public, low));
        Assert.Equal(["Game.Stray belongs to no layer", "Game.Mid -> Game.Side (between siblings of one layer): M -> S"],
            s_order.Violations(TypeReferenceGraph.Of(module), "Game"));
    }

    /// <summary>Game.Low.A using Game.High.B in the way named.</summary>
    private static ModuleDefinition Module(string how)
    {
        var module = ModuleDefinition.CreateModule("Sample", ModuleKind.Dll);
        var a = Type(module, "Game.Low", "A");
        var b = Type(module, "Game.High", "B");
        var ctor = new MethodDefinition(".ctor", MethodAttributes.Public | MethodAttributes.SpecialName | MethodAttributes.RTSpecialName, module.TypeSystem.Void);
        ctor.Body.GetILProcessor().Emit(OpCodes.Ret);
        b.Methods.Add(ctor);
        var method = new MethodDefinition("Run", MethodAttributes.Public | MethodAttributes.Static, module.TypeSystem.Void);
        var il = method.Body.GetILProcessor();
        switch (how)
        {
            case "field": a.Fields.Add(new FieldDefinition("b", FieldAttributes.Public, b)); break;
            case "local": method.Body.Variables.Add(new VariableDefinition(b)); break;
            case "call": il.Emit(OpCodes.Newobj, ctor); il.Emit(OpCodes.Pop); break;
            case "lambda":
                // What a closure class nested in A uses is A's.
                var closure = new TypeDefinition("", "<>c", TypeAttributes.NestedPrivate | TypeAttributes.Class, module.TypeSystem.Object);
                a.NestedTypes.Add(closure);
                closure.Fields.Add(new FieldDefinition("captured", FieldAttributes.Public, b));
                break;
            case "generic argument":
                var list = module.ImportReference(typeof(List<>));
                a.Fields.Add(new FieldDefinition("bs", FieldAttributes.Public, new GenericInstanceType(list) { GenericArguments = { new ArrayType(b) } }));
                break;
        }
        il.Emit(OpCodes.Ret);
        a.Methods.Add(method);
        return module;
    }

    private static TypeDefinition Type(ModuleDefinition module, string ns, string name)
    {
        var type = new TypeDefinition(ns, name, TypeAttributes.Public | TypeAttributes.Class, module.TypeSystem.Object);
        module.Types.Add(type);
        return type;
    }
}
