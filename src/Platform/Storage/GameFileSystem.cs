namespace Tamber.Platform.Storage;

/// <summary>
/// Reads files by the path forms the shell uses: plain file paths, "package!inner/path" for entries of
/// the application package, and (for URLs) "file://path" and "jar:file://package!/inner/path".
/// </summary>
public sealed class GameFileSystem
{
    public const string JarPrefix = "jar:file://";
    public const string FilePrefix = "file://";

    private readonly PackageFolder _package;

    internal GameFileSystem(PackageFolder package) => _package = package;

    public bool Exists(string path) =>
        TrySplitPackagePath(path, out var inner) ? _package.Exists(inner) : File.Exists(path);

    public byte[] ReadAllBytes(string path) =>
        TrySplitPackagePath(path, out var inner) ? _package.ReadAllBytes(inner) : File.ReadAllBytes(path);

    /// <summary>The whole file in an array from the shared pool: for large files read often and dropped soon, which would otherwise land on the large-object heap.</summary>
    public PooledBytes ReadPooled(string path) =>
        TrySplitPackagePath(path, out var inner) ? _package.ReadPooled(inner) : ReadFilePooled(path);

    internal static PooledBytes ReadFilePooled(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        return ReadPooled(stream, stream.Length, path);
    }

    internal static PooledBytes ReadPooled(Stream stream, long length, string name)
    {
        if (length > Array.MaxLength) throw new IOException($"'{name}' is {length} bytes long, too long to read into memory.");
        var bytes = PooledBytes.Rent((int)length);
        try
        {
            stream.ReadExactly(bytes.Buffer, 0, (int)length);
            return bytes;
        }
        catch
        {
            bytes.Dispose();
            throw;
        }
    }

    /// <summary>Resolves a "file://" or "jar:file://" URL to a path this class reads; null for other schemes.</summary>
    public string? PathOfUrl(string url)
    {
        if (url.StartsWith(JarPrefix, StringComparison.Ordinal))
        {
            var rest = url[JarPrefix.Length..];
            var bang = rest.IndexOf("!/", StringComparison.Ordinal);
            return bang < 0 ? rest : rest[..bang] + "!" + rest[(bang + 2)..];
        }
        if (url.StartsWith(FilePrefix, StringComparison.Ordinal)) return Uri.UnescapeDataString(url[FilePrefix.Length..]);
        return null;
    }

    /// <summary>True when <paramref name="path"/> is "&lt;package path&gt;!inner"; gives the inner part.</summary>
    public bool TrySplitPackagePath(string path, out string inner)
    {
        var prefix = _package.Path + "!";
        if (path.StartsWith(prefix, StringComparison.Ordinal))
        {
            inner = path[prefix.Length..];
            return true;
        }
        inner = "";
        return false;
    }
}
