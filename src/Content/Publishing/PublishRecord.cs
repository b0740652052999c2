using System.Text.Json;
using System.Text.Json.Serialization;
using Tamber.Platform.Storage;

namespace Tamber.Content.Publishing;

/// <summary>
/// "published.json" at the top of an update folder: the version and digest each bundle was last published with,
/// so a changed bundle gets the next version and an unchanged one keeps its own.
/// </summary>
internal sealed class PublishRecord
{
    public const string FileName = "published.json";

    private readonly Dictionary<string, PublishedBundle> _bundles;

    private PublishRecord(Dictionary<string, PublishedBundle> bundles) => _bundles = bundles;

    public static PublishRecord Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new PublishRecord(new(StringComparer.Ordinal));
        try
        {
            var bundles = ManifestJson.Read(path, ContentJson.Default.PublishRecordFile).Bundles ?? [];
            return new PublishRecord(bundles.Where(b => b.Value != null).ToDictionary(b => b.Key, b => b.Value!, StringComparer.Ordinal));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{e.Message}; this publish record can be moved away to start the versions again.", e);
        }
    }

    /// <summary>The version to publish a bundle at: its recorded one when unchanged, the next when changed, never below <paramref name="minimum"/>.</summary>
    public int VersionFor(string res, string md5, int minimum)
    {
        if (!_bundles.TryGetValue(res, out var known)) return minimum;
        var same = string.Equals(known.Md5, md5, StringComparison.Ordinal);
        return Math.Max(minimum, same ? known.Ver : known.Ver + 1);
    }

    public void Remember(string res, string md5, int version) => _bundles[res] = new PublishedBundle { Ver = version, Md5 = md5 };

    public void Write(string folder) =>
        AtomicFile.WriteAllText(Path.Combine(folder, FileName), JsonSerializer.Serialize(new PublishRecordFile { Bundles = _bundles! }, ContentJson.Default.PublishRecordFile));
}

/// <summary>The record file as stored: {"bundles":{"&lt;res&gt;":{"ver":2,"md5":"…"}}}; other members are ignored.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Skip)]
internal sealed class PublishRecordFile
{
    public Dictionary<string, PublishedBundle?>? Bundles { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Skip)]
internal sealed class PublishedBundle
{
    public int Ver { get; set; }

    public string? Md5 { get; set; }
}
