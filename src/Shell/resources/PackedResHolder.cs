using Tamber.Platform.Archives;

namespace Tamber.Shell.Resources;

/// <summary>The entries of one packed bundle, with its chips applied, and the bundles it keeps open.</summary>
public sealed class PackedResHolder
{
    public readonly List<AssetArchive> loadAbs = [];
    public readonly Dictionary<string, object> files = new(StringComparer.Ordinal);

    public object? GetRes(string resName) => files.GetValueOrDefault(KeyOf(resName));

    public bool HasRes(string resName) => files.ContainsKey(KeyOf(resName));

    public void Clear()
    {
        ResManager.Instance.RemovePackedResReference(this);
        files.Clear();
        foreach (var bundle in loadAbs) bundle.Close(destroyLoaded: false);
        loadAbs.Clear();
    }

    /// <summary>An entry's key: the file name without directory and extension, lower case (spaces stay).</summary>
    public static string KeyOf(string name)
    {
        var slash = Math.Max(name.LastIndexOf('/'), name.LastIndexOf('\\'));
        var file = slash < 0 ? name : name[(slash + 1)..];
        var dot = file.LastIndexOf('.');
        return (dot < 0 ? file : file[..dot]).ToLowerInvariant();
    }
}
