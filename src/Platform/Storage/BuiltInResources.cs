namespace Tamber.Platform.Storage;

/// <summary>
/// Assets compiled into the application package, loaded by name without extension: the entry
/// "resources/&lt;name&gt;.&lt;any extension&gt;" (or "resources/&lt;name&gt;") of the package.
/// </summary>
public sealed class BuiltInResources
{
    public const string Folder = "resources/";

    private readonly PackageFolder _package;

    /// <summary>The resources of <paramref name="package"/>; the World makes one over its own package, a preloading thread may read through another.</summary>
    public BuiltInResources(PackageFolder package) => _package = package;

    /// <summary>The resource's bytes, or null when the package has no such resource.</summary>
    public byte[]? LoadBytes(string name)
    {
        var entry = FindEntry(name);
        return entry == null ? null : _package.ReadAllBytes(entry);
    }

    /// <summary>The resource as UTF-8 text without a leading byte-order mark, or null when absent.</summary>
    public string? LoadText(string name)
    {
        var bytes = LoadBytes(name);
        return bytes == null ? null : Utf8Text.Decode(bytes);
    }

    /// <summary>Starts reading and decoding the resource on the runtime's pool; poll or yield the answer.</summary>
    public BuiltInLoad LoadAsync(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new BuiltInLoad(name, FindEntry, _package.ReadAllBytes);
    }

    private string? FindEntry(string name)
    {
        var exact = Folder + name;
        if (_package.Exists(exact)) return exact;
        var slash = exact.LastIndexOf('/');
        foreach (var path in _package.List(exact[..(slash + 1)]))
        {
            var file = path[(slash + 1)..];
            var dot = file.LastIndexOf('.');
            if (dot > 0 && path.Length == slash + 1 + file.Length && file[..dot] == exact[(slash + 1)..]) return path;
        }
        return null;
    }
}
