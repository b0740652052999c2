/*
 * Exposes the loading of packed resources into a holder, and two shared holders, all as static
 * members. A script passes a holder to GetPackedRes with a completion callback.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Resources;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="PackedResTool"/>.</summary>
internal static class Tamber_PackedResTool_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.PackedResTool", typeof(PackedResTool), Build);

    private static readonly ArgKind Holder = ArgKind.Host<PackedResHolder>("Tamber.PackedResHolder");

    private static void Build(ClassBuilder c)
    {
        c.StaticsConstructor(() => new PackedResTool());
        // The parameter list and the Args indexes 0 to 3 must stay in the same order.
        c.Function("GetPackedRes", ArgKind.Void,
            [new("holder", Holder), new("bundleUrl", ArgKind.Str), new("chipSuffix", ArgKind.Str), new("onComplete", ArgKind.Fn<Action>(""))],
            (env, self, in a, in r) => PackedResTool.GetPackedRes(Args.Host<PackedResHolder>(a, 0)!, Args.Str(a, 1)!, Args.Str(a, 2)!, Args.Fn<Action>(env, a, 3)));
        // The value is read once, when Build runs; the properties below read theirs on each
        // access.
        c.StaticConstant("IsAble", PackedResTool.IsAble);
        // The setter replaces the holder for all users of this static, host code included.
        c.StaticProperty("tsPackedRes", Holder, (env, self, in r) => env.SetHost(r, PackedResTool.tsPackedRes), (env, self, in v) => PackedResTool.tsPackedRes = Args.Host<PackedResHolder>(v)!);
        c.StaticProperty("confPackedRes", Holder, (env, self, in r) => env.SetHost(r, PackedResTool.confPackedRes), (env, self, in v) => PackedResTool.confPackedRes = Args.Host<PackedResHolder>(v)!);
    }
}
