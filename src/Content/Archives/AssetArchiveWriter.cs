using System.IO.Compression;
using Tamber.Content.Images;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Storage;

namespace Tamber.Content.Archives;

/// <summary>
/// Builds an asset archive: assets are added in order, each as its encoded bytes under a kind name,
/// and written as a zip of stored entries headed by the manifest.
/// </summary>
public sealed class AssetArchiveWriter
{
    private readonly List<(ArchiveEntry Entry, byte[] Data)> _assets = [];

    public int Count => _assets.Count;

    public IEnumerable<ArchiveEntry> Entries => _assets.Select(a => a.Entry);

    /// <summary>
    /// Adds an asset. The bytes are checked with the kind's codec, so a broken source fails here, at
    /// packing time, rather than in the game. Names are unique per kind, ignoring case.
    /// </summary>
    public void Add(string name, string kind, byte[] data, string extension = "")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var codec = AssetCodecs.Find(kind) ?? throw new ArgumentException($"Unknown asset kind '{kind}' for '{name}'; known kinds: {string.Join(", ", AssetCodecs.Kinds)}.", nameof(kind));
        if (_assets.Any(a => a.Entry.Kind == kind && string.Equals(a.Entry.Name, name, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"The archive already holds a {kind} named '{name}'.", nameof(name));
        codec.Decode(data, name);
        var path = $"{ArchiveManifest.AssetFolder}{_assets.Count:D4}-{SafeFileName(name)}{extension}";
        _assets.Add((new ArchiveEntry(name, kind, path, data.Length), data));
    }

    /// <summary>Adds a source file under its file name without extension; its kind comes from the extension.</summary>
    public void AddFile(string path, string? name = null)
    {
        var data = File.ReadAllBytes(path);
        try
        {
            Add(name ?? Path.GetFileNameWithoutExtension(path), SourceKinds.Of(path), data, Path.GetExtension(path).ToLowerInvariant());
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            throw new InvalidDataException($"'{path}': {e.Message}", e);
        }
    }

    /// <summary>
    /// Adds live objects as the archive's first entries, references between them kept: textures as PNG files, every
    /// other object in the stored kind of its type (<see cref="StoredKinds"/>), each under its name.
    /// </summary>
    public void AddObjects(IReadOnlyList<Asset> objects)
    {
        if (Count != 0) throw new InvalidOperationException("Live objects go first in an archive: their references are positions in it.");
        var refs = new AssetRefs(objects);
        foreach (var obj in objects)
        {
            var (kind, data, extension) = obj is Texture texture
                ? (AssetKinds.Texture, PngWriter.Encode(texture.Width, texture.Height, texture.Pixels), ".png")
                : (StoredKinds.ForType(obj.GetType())?.Kind ?? throw new ArgumentException($"{obj} has no stored kind.", nameof(objects)), StoredKinds.Encode(obj, refs), "");
            Add(obj.Name, kind, data, extension);
        }
    }

    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, ArchiveManifest.EntryName, ArchiveManifestWriter.Write(Entries));
            foreach (var (entry, data) in _assets) Write(zip, entry.Path, data);
        }
        return output.ToArray();
    }

    public void Save(string path) => AtomicFile.WriteAllBytes(path, ToBytes());

    private static void Write(ZipArchive zip, string name, byte[] data)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
        entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var stream = entry.Open();
        stream.Write(data);
    }

    private static string SafeFileName(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray();
        return new string(chars);
    }
}
