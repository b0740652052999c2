using Tamber.Platform.Archives;

namespace Tamber.Shell.Bundles;

/// <summary>Completion of a bundle load: the resource name and the opened bundle, or null when it could not be had.</summary>
public delegate void BundleCallback(string resName, AssetArchive? bundle);
