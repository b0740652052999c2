using Tamber.Formats.PackedSets;
using Tamber.Platform.Archives;

namespace Tamber.Shell.Resources;

/// <summary>The entries of one packed bundle, with its chips applied, and the bundles it keeps open.</summary>
public sealed class PackedResHolder
{
    public readonly List<AssetArchive> loadAbs = [];
    public readonly Dictionary<string, object> files = new(StringComparer.Ordinal);

    public object? GetRes(string resName) => files.GetValueOrDefault(PackedEntryKey.Of(resName));

    public bool HasRes(string resName) => files.ContainsKey(PackedEntryKey.Of(resName));

    public void Clear()
    {
        ResManager.Instance.RemovePackedResReference(this);
        files.Clear();
        foreach (var bundle in loadAbs) bundle.Close(destroyLoaded: false);
        loadAbs.Clear();
    }
}
