using Tamber.Platform.Core;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the host colour array that <c>GetColorArray</c> makes: its elements are read and written as colour values.</summary>
internal static class Tamber_Engine_ColorArray_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.Engine.ColorArray", typeof(Color[]), Build);

    public static readonly ArgKind Kind = ArgKind.Host<Color[]>("Tamber.Engine.ColorArray");

    private static Color[] Of(object? self) => (Color[])self!;

    private static void Build(ClassBuilder c)
    {
        c.Doc("A host array of colours, made by Tamber.TsReflectDefine.GetColorArray. Elements cross by value: change one with set.");
        c.Property("Length", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Length));
        c.Method("get", Tamber_Engine_Color_Wrap.Kind, [new("index", ArgKind.Num)], (env, self, in a, in r) => env.SetHost(r, new ColorValue(Of(self)[Index(a)])));
        c.Doc("A copy of the element at index.");
        c.Method("set", ArgKind.Void, [new("index", ArgKind.Num), new("color", Tamber_Engine_Color_Wrap.Kind)], (env, self, in a, in r) =>
            Of(self)[Index(a)] = ScriptValues.Value<ColorValue>(a, 1, "set", Tamber_Engine_Color_Wrap.Name).ToColor());
    }

    /// <summary>An index must be a whole number; one outside the array fails as the host array does.</summary>
    private static int Index(in HostArgs a) => Args.Obj(a, 0) switch
    {
        int i => i,
        double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
        var other => throw new ArgumentException($"index must be a whole number, not {other ?? "null"}"),
    };
}
