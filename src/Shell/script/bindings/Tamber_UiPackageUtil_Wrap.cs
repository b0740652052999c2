/*
 * Exposes UiPackageUtil to scripts as "Tamber.UiPackageUtil": GetItemRes reads the package and
 * resource names as strings, calls the static method and returns its List<string> as an opaque
 * host object.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Resources;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="UiPackageUtil"/>: the name overload only.</summary>
internal static class Tamber_UiPackageUtil_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.UiPackageUtil", typeof(UiPackageUtil), Build);

    private static void Build(ClassBuilder c)
    {
        c.StaticsConstructor(() => new UiPackageUtil());
        c.Function("GetItemRes", ArgKind.Opaque<List<string>>("HostList<string>"), [new("pkgName", ArgKind.Str), new("resName", ArgKind.Str)],
            (env, self, in a, in r) => env.SetHost(r, UiPackageUtil.GetItemRes(Args.Str(a, 0)!, Args.Str(a, 1)!)));
    }
}
