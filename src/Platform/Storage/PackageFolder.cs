using System.IO.Compression;

namespace Tamber.Platform.Storage;

/// <summary>
/// The read-only application package: a folder or a zip file. Entries are addressed by inner paths
/// with "/" separators ("assets/ab/ui_main.ab"), never leaving the package.
/// </summary>
public sealed class PackageFolder : IDisposable
{
    private readonly ZipArchive? _zip;
    private readonly Dictionary<string, ZipArchiveEntry>? _entries;
    private readonly object _zipLock = new();

    public PackageFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path).TrimEnd('/');
        if (Directory.Exists(Path)) return;
        if (!File.Exists(Path)) throw new DirectoryNotFoundException($"Package '{path}' does not exist: a package is a folder or a zip file.");
        try
        {
            _zip = ZipFile.OpenRead(Path);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Package '{path}' is not a zip file: {e.Message}", e);
        }
        _entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        foreach (var entry in _zip.Entries)
            if (!entry.FullName.EndsWith('/')) _entries[entry.FullName] = entry;
        if (TopFolder(_entries.Keys) is { } top)
        {
            _zip.Dispose();
            throw new InvalidDataException($"Package '{path}' holds its files under the top folder '{top}/': zip what is inside that folder ({BuiltInResources.Folder} and the rest), not the folder itself.");
        }
    }

    /// <summary>The one folder that every entry sits under when the package's own folders are inside it (a zip of the package folder, not of its contents); null otherwise.</summary>
    private static string? TopFolder(IEnumerable<string> entries)
    {
        string? top = null;
        var resourcesInside = false;
        foreach (var entry in entries)
        {
            var slash = entry.IndexOf('/');
            if (slash <= 0 || entry.StartsWith(BuiltInResources.Folder, StringComparison.Ordinal)) return null;
            var first = entry[..slash];
            if (top != null && top != first) return null;
            top = first;
            resourcesInside |= string.CompareOrdinal(entry, slash + 1, BuiltInResources.Folder, 0, BuiltInResources.Folder.Length) == 0;
        }
        return resourcesInside ? top : null;
    }

    /// <summary>Full path of the package folder or zip file, without a trailing separator.</summary>
    public string Path { get; }

    public bool IsZip => _zip != null;

    public bool Exists(string innerPath)
    {
        var inner = Normalize(innerPath);
        if (inner == null) return false;
        return _entries != null ? _entries.ContainsKey(inner) : File.Exists(System.IO.Path.Combine(Path, inner));
    }

    /// <summary>The entry's bytes; throws <see cref="FileNotFoundException"/> naming the entry when absent.</summary>
    public byte[] ReadAllBytes(string innerPath)
    {
        var (file, entry) = Find(innerPath);
        if (file != null) return File.ReadAllBytes(file);
        lock (_zipLock)
        {
            using var stream = entry!.Open();
            var bytes = new byte[entry.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
    }

    /// <summary>Like <see cref="ReadAllBytes"/>, into an array from the shared pool.</summary>
    public PooledBytes ReadPooled(string innerPath)
    {
        var (file, entry) = Find(innerPath);
        if (file != null) return GameFileSystem.ReadFilePooled(file);
        lock (_zipLock)
        {
            using var stream = entry!.Open();
            return GameFileSystem.ReadPooled(stream, entry.Length, innerPath);
        }
    }

    /// <summary>The file of a folder package or the entry of a zipped one; throws <see cref="FileNotFoundException"/> naming the entry when absent.</summary>
    private (string? File, ZipArchiveEntry? Entry) Find(string innerPath)
    {
        var inner = Normalize(innerPath) ?? throw new FileNotFoundException($"'{innerPath}' is not a valid path inside package '{Path}'.");
        if (_entries == null)
        {
            var file = System.IO.Path.Combine(Path, inner);
            if (!File.Exists(file)) throw new FileNotFoundException($"'{innerPath}' not found in package '{Path}'.", file);
            return (file, null);
        }
        if (!_entries.TryGetValue(inner, out var entry)) throw new FileNotFoundException($"'{innerPath}' not found in package '{Path}'.");
        return (null, entry);
    }

    /// <summary>Inner paths of every file under <paramref name="folder"/> ("" for all), sorted.</summary>
    public IReadOnlyList<string> List(string folder = "")
    {
        var prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        IEnumerable<string> all = _entries != null
            ? _entries.Keys
            : Directory.Exists(Path)
                ? Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories)
                    .Select(f => System.IO.Path.GetRelativePath(Path, f).Replace('\\', '/'))
                : [];
        return all.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Strips a leading "/" and refuses paths that would leave the package.</summary>
    private static string? Normalize(string innerPath)
    {
        var inner = innerPath.Replace('\\', '/').TrimStart('/');
        if (inner.Length == 0) return null;
        foreach (var segment in inner.Split('/'))
            if (segment == "..") return null;
        return inner;
    }

    public void Dispose() => _zip?.Dispose();
}
