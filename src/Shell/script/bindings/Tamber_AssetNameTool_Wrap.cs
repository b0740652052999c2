/*
 * Exposes AssetNameTool to scripts as a class with one static function, GetAssetName, which hands
 * the name string to the host method and returns its result as text.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Bundles;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="AssetNameTool"/>.</summary>
internal static class Tamber_AssetNameTool_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.AssetNameTool", typeof(AssetNameTool), Build);

    private static void Build(ClassBuilder c)
    {
        c.StaticsConstructor(() => new AssetNameTool());
        c.Function("GetAssetName", ArgKind.Str, [new("name", ArgKind.Str)], (env, self, in a, in r) => r.SetText(AssetNameTool.GetAssetName(Args.Str(a, 0)!)));
    }
}
