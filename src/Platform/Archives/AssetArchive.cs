using System.IO.Compression;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Archives;

/// <summary>
/// An opened asset archive (a bundle): a zip container of stored entries with a manifest that lists
/// the assets in order. Objects are loaded on request, each at most once, and belong to the caller
/// after <see cref="Close"/> with destroyLoaded false.
/// </summary>
public sealed class AssetArchive : IDisposable
{
    private readonly World _world;
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _zipEntries;
    private readonly Asset?[] _loaded;
    private readonly (AssetCodec Codec, object Decoded)?[] _unlinked;
    private readonly object _zipLock = new();
    private readonly IDisposable? _owner;

    private AssetArchive(World world, string source, ZipArchive zip, Dictionary<string, ZipArchiveEntry> zipEntries, IReadOnlyList<ArchiveEntry> entries, IDisposable? owner)
    {
        _world = world;
        _owner = owner;
        Source = source;
        _zip = zip;
        _zipEntries = zipEntries;
        Entries = entries;
        AssetNames = [.. entries.Select(e => e.Name)];
        _loaded = new Asset?[entries.Count];
        _unlinked = new (AssetCodec, object)?[entries.Count];
    }

    /// <summary>The path or name the archive was opened from; every message names it.</summary>
    public string Source { get; }

    public IReadOnlyList<ArchiveEntry> Entries { get; }

    /// <summary>The asset names in the archive's order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    public bool IsClosed { get; private set; }

    /// <summary>
    /// Opens an archive file: a plain path or "package!inner/path" for an entry of the application
    /// package. Null (with an error in the engine log naming the path) when it cannot be opened.
    /// </summary>
    public static AssetArchive? OpenFile(string path)
    {
        var world = World.Current;
        Stream stream;
        try
        {
            stream = world.Files.TrySplitPackagePath(path, out _)
                ? new MemoryStream(world.Files.ReadAllBytes(path), writable: false)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Archive '{path}' cannot be opened: {e.Message}");
            return null;
        }
        return Open(world, stream, path, owner: null);
    }

    /// <summary>Opens an archive held in memory (decrypted bytes, a download). Null, with an error naming <paramref name="source"/>, when the bytes are no archive.</summary>
    public static AssetArchive? OpenMemory(byte[] bytes, string source) =>
        Open(World.Current, new MemoryStream(bytes, writable: false), source, owner: null);

    /// <summary>
    /// Opens an archive from the first <paramref name="length"/> bytes of a buffer that
    /// <paramref name="owner"/> holds (a pooled array). The archive takes the owner over: it is disposed
    /// when the archive closes, or at once when the bytes are no archive, and the buffer must not be
    /// touched until then.
    /// </summary>
    public static AssetArchive? OpenMemory(byte[] buffer, int length, string source, IDisposable owner)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)length, (uint)buffer.Length, nameof(length));
        return Open(World.Current, new MemoryStream(buffer, 0, length, writable: false), source, owner);
    }

    private static AssetArchive? Open(World world, Stream stream, string source, IDisposable? owner)
    {
        try
        {
            var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            try
            {
                var zipEntries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
                foreach (var entry in zip.Entries) zipEntries.TryAdd(entry.FullName, entry);
                if (!zipEntries.TryGetValue(ArchiveManifest.EntryName, out var manifest))
                    throw new InvalidDataException($"it has no manifest entry {ArchiveManifest.EntryName}");
                var entries = ArchiveManifest.Read(ReadEntry(manifest));
                foreach (var e in entries)
                    if (!zipEntries.ContainsKey(e.Path)) throw new InvalidDataException($"asset '{e.Name}' names the missing entry {e.Path}");
                return new AssetArchive(world, source, zip, zipEntries, entries, owner);
            }
            catch
            {
                zip.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stream.Dispose();
            owner?.Dispose();
            world.Log.Error($"'{source}' is not an asset archive: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads every asset in order on this thread; assets that fail are logged and left out.</summary>
    public IReadOnlyList<Asset> LoadAll()
    {
        if (ReportClosed("its assets")) return [];
        for (var i = 0; i < Entries.Count; i++) LoadAt(i);
        return LoadedInOrder();
    }

    /// <summary>Loads every asset with the decoding on the thread pool; the operation finishes on the main thread when polled there.</summary>
    public ArchiveLoadOperation LoadAllAsync()
    {
        var pending = new List<int>();
        if (!IsClosed)
            for (var i = 0; i < Entries.Count; i++)
                if (_loaded[i] == null) pending.Add(i);
        return new ArchiveLoadOperation(this, _world, pending);
    }

    /// <summary>The asset called <paramref name="name"/> (any case) whose type is <paramref name="kind"/> or derives from it; null, logged, when absent or broken.</summary>
    public Asset? Load(string name, Type kind)
    {
        if (ReportClosed($"'{name}'")) return null;
        for (var i = 0; i < Entries.Count; i++)
        {
            if (!string.Equals(Entries[i].Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            var codec = AssetCodecs.Find(Entries[i].Kind);
            if (codec != null && kind.IsAssignableFrom(codec.AssetType)) return LoadAt(i);
        }
        _world.Log.Error($"Archive '{Source}' has no {kind.Name} named '{name}'.");
        return null;
    }

    public T? Load<T>(string name) where T : Asset => (T?)Load(name, typeof(T));

    /// <summary>
    /// Closes the archive and gives its buffer back to the owner it was opened with; with
    /// <paramref name="destroyLoaded"/> the objects loaded from it are destroyed too. Loaded objects
    /// hold copies, never the archive's bytes (a text asset's in a pooled array it owns, <see cref="HeldBytes"/>).
    /// </summary>
    public void Close(bool destroyLoaded)
    {
        lock (_zipLock)
        {
            if (!IsClosed)
            {
                IsClosed = true;
                _zip.Dispose();
                _owner?.Dispose();
            }
        }
        if (!destroyLoaded) return;
        for (var i = 0; i < _loaded.Length; i++)
        {
            _loaded[i]?.Destroy();
            _loaded[i] = null;
            _unlinked[i] = null;
        }
    }

    public void Dispose() => Close(destroyLoaded: false);

    /// <summary>The stored bytes of a listed asset, undecoded (for tools that unpack archives).</summary>
    public byte[] ReadBytes(ArchiveEntry entry)
    {
        lock (_zipLock)
        {
            ObjectDisposedException.ThrowIf(IsClosed, this);
            return ReadEntry(_zipEntries[entry.Path]);
        }
    }

    internal IReadOnlyList<Asset> LoadedInOrder() => [.. _loaded.Where(a => a != null).Select(a => a!)];

    internal Asset? LoadedAt(int index) => _loaded[index];

    /// <summary>Decodes one entry; safe on any thread. Null (after logging) when it cannot be read or decoded.</summary>
    internal object? DecodeAt(int index, out AssetCodec? codec)
    {
        var entry = Entries[index];
        codec = AssetCodecs.Find(entry.Kind);
        if (codec == null)
        {
            _world.Log.Error($"Asset '{entry.Name}' of archive '{Source}' has the unknown kind '{entry.Kind}'.");
            return null;
        }
        try
        {
            if (codec.KeepsBytes)
            {
                PooledBytes kept;
                lock (_zipLock)
                {
                    if (ReportClosed($"'{entry.Name}'")) return null;
                    kept = ZipEntryBytes.ReadPooled(_zipEntries[entry.Path]);
                }
                return codec.Keep(HeldMemory.Of(_world).Keep(kept), entry.Name);
            }
            byte[] data;
            lock (_zipLock)
            {
                if (ReportClosed($"'{entry.Name}'")) return null;
                data = ReadEntry(_zipEntries[entry.Path]);
            }
            return codec.Decode(data, entry.Name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _world.Log.Error($"Archive '{Source}': asset '{entry.Name}' cannot be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Main-thread step: makes and keeps the object, unless one was loaded meanwhile; <see cref="LinkAt"/> follows.</summary>
    internal Asset? FinishAt(int index, AssetCodec codec, object decoded)
    {
        if (_loaded[index] is { } existing)
        {
            // Decoded twice (a load on request while the whole archive decoded): the spare gives back what it holds.
            (decoded as Asset)?.Destroy();
            return existing;
        }
        var asset = codec.Finish(decoded);
        asset.Name = Entries[index].Name;
        _loaded[index] = asset;
        _unlinked[index] = (codec, decoded);
        return asset;
    }

    /// <summary>
    /// Main-thread step: fills the object's references to other entries, loading those on demand (an
    /// entry is kept before it is linked, so references in a circle end). A damaged reference is logged
    /// and its slot stays empty.
    /// </summary>
    internal void LinkAt(int index)
    {
        if (_unlinked[index] is not { } pending) return;
        _unlinked[index] = null;
        var (codec, decoded) = pending;
        try
        {
            codec.Link(decoded, EntryAt);
        }
        catch (InvalidDataException e)
        {
            _world.Log.Error($"Archive '{Source}': asset '{Entries[index].Name}' cannot be linked: {e.Message}");
        }
    }

    private Asset? EntryAt(int index) =>
        (uint)index < (uint)Entries.Count
            ? LoadAt(index)
            : throw new InvalidDataException($"a reference points at entry {index} of {Entries.Count}");

    private bool ReportClosed(string what)
    {
        if (IsClosed) _world.Log.Error($"Archive '{Source}' is closed; {what} cannot be loaded from it.");
        return IsClosed;
    }

    private Asset? LoadAt(int index)
    {
        if (_loaded[index] is { } loaded) return loaded;
        var decoded = DecodeAt(index, out var codec);
        if (decoded == null) return null;
        var asset = FinishAt(index, codec!, decoded);
        LinkAt(index);
        return asset;
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry) => ZipEntryBytes.Read(entry);
}
