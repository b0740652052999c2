using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tamber.Platform.Assets.Codecs;

namespace Tamber;

/// <summary>Makes the shell's data assets storable in archives as soon as the shell is loaded.</summary>
internal static class BundleDataKinds
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Archives must read the revert records before any shell type is touched, in every host that loads the shell.")]
    internal static void Register() => StoredKinds.RegisterDataAsset<AssetHolder>();
}
