/*
 * Lets scripts create a resource holder, look resources up in it by name and empty it. The same
 * holder type is what PackedResTool and ResManager accept in their bindings.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Resources;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="PackedResHolder"/>: the holders the scripts fill and read.</summary>
internal static class Tamber_PackedResHolder_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.PackedResHolder", typeof(PackedResHolder), Build);

    private static void Build(ClassBuilder c)
    {
        c.Constructor(() => new PackedResHolder());
        // The kind of resource is known only at run time, so the result is typed Obj and converted
        // by SetAny.
        c.Method("GetRes", ArgKind.Obj, [new("resName", ArgKind.Str)], (env, self, in a, in r) => env.SetAny(r, ((PackedResHolder)self!).GetRes(Args.Str(a, 0)!)));
        c.Method("HasRes", ArgKind.Bool, [new("resName", ArgKind.Str)], (env, self, in a, in r) => r.Set(((PackedResHolder)self!).HasRes(Args.Str(a, 0)!)));
        c.Method("Clear", ArgKind.Void, [], (env, self, in a, in r) => ((PackedResHolder)self!).Clear());
    }
}
