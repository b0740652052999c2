using System.Collections.Concurrent;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Tamber.Content.Serving;

/// <summary>
/// The served folder's files: a path that leads outside it through a link is not found, and small files are
/// answered from memory, read again once their size or date changes, so that many clients asking for the same
/// documents and bundles cost no file opens and reads (the server's body writes a kept file's bytes, see
/// <see cref="Kept"/>). What is kept is bounded by <see cref="MaxKeptBytes"/>.
/// </summary>
internal sealed class ServedFiles(string root) : IFileProvider
{
    /// <summary>Files up to this size are kept in memory; larger ones are read from disk for each request.</summary>
    public const long MaxKeptFile = 1024 * 1024;

    public const long MaxKeptBytes = 256L * 1024 * 1024;

    private readonly PhysicalFileProvider _disk = new(root);
    private readonly LinkGuard _links = new(root);
    private readonly ConcurrentDictionary<string, KeptFile> _kept = new(StringComparer.Ordinal);
    private long _keptBytes;

    public IFileInfo GetFileInfo(string subpath)
    {
        var file = _disk.GetFileInfo(subpath);
        if (!file.Exists || file.IsDirectory || file.PhysicalPath == null) return file;
        if (!_links.Allows(subpath)) return new NotFoundFileInfo(subpath);
        if (file.Length > MaxKeptFile) return file;

        if (_kept.TryGetValue(file.PhysicalPath, out var kept) && kept.Length == file.Length && kept.LastModified == file.LastModified) return kept;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file.PhysicalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or unreadable since the look: the disk answers as it can.
            return file;
        }
        // A file replaced between the look and the read is kept as read, under the date it had when looked at: the next request reads it again.
        var fresh = new KeptFile(file.PhysicalPath, file.Name, bytes, file.LastModified);
        if (kept != null && _kept.TryRemove(new(file.PhysicalPath, kept))) Interlocked.Add(ref _keptBytes, -kept.Length);
        if (Interlocked.Read(ref _keptBytes) + bytes.Length > MaxKeptBytes) return file;
        if (_kept.TryAdd(file.PhysicalPath, fresh)) Interlocked.Add(ref _keptBytes, bytes.Length);
        return fresh;
    }

    /// <summary>The bytes kept for the file at <paramref name="physicalPath"/>, as its last look found them; null when none are.</summary>
    public byte[]? Kept(string physicalPath) => _kept.TryGetValue(physicalPath, out var kept) ? kept.Bytes : null;

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>A file's bytes as read; the server's body writes them from memory when asked to send the file at its path.</summary>
    private sealed class KeptFile(string physicalPath, string name, byte[] bytes, DateTimeOffset lastModified) : IFileInfo
    {
        public byte[] Bytes => bytes;
        public bool Exists => true;
        public long Length => bytes.Length;
        public string? PhysicalPath => physicalPath;
        public string Name => name;
        public DateTimeOffset LastModified => lastModified;
        public bool IsDirectory => false;
        public Stream CreateReadStream() => new MemoryStream(bytes, writable: false);
    }
}
