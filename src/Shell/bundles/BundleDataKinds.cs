using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tamber.Platform.Assets.Codecs;

namespace Tamber.Shell.Bundles;

/// <summary>Makes the shell's data assets storable in archives as soon as the shell is loaded.</summary>
internal static class BundleDataKinds
{
    /// <summary>The kind archives store the revert records under, older than the type's namespace.</summary>
    public const string AssetHolderKind = "Tamber.AssetHolder";

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Archives must read the revert records before any shell type is touched, in every host that loads the shell.")]
    internal static void Register() => StoredKinds.RegisterDataAsset<AssetHolder>(AssetHolderKind);
}
