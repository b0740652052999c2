using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;

namespace Tamber.Formats.Signatures;

/// <summary>
/// The fields that bind signed update documents to a version and a time, beside the fields the documents always had:
/// the version configuration's sequence number, expiry and the digest and size of each list it announces; each
/// list's own version; each list entry's SHA-256. Publisher and client read and write them through this one place.
/// </summary>
public static class UpdateMetadata
{
    /// <summary>Version configuration: an integer every publish raises; a client refuses one below the highest it took.</summary>
    public const string Sequence = "sequence";

    /// <summary>Version configuration: the UTC time (ISO 8601, "2027-01-09T06:00:00Z") after which it is refused.</summary>
    public const string Expires = "expires";

    /// <summary>Version configuration: {"sha256", "size"} of the forced list of its <c>forceResVer</c>.</summary>
    public const string ForcedList = "forceResList";

    /// <summary>Version configuration: {"sha256", "size"} of the background list of its <c>backResVer</c>.</summary>
    public const string BackgroundList = "backResList";

    /// <summary>Both lists: the resource version the list belongs to.</summary>
    public const string ListVersion = "version";

    /// <summary>List entries and list pins: 64 hexadecimal digits.</summary>
    public const string Sha256 = "sha256";

    public const string Size = "size";

    /// <summary>Null when the list names no version or the one asked for; else what it names, for the road's error.</summary>
    public static string? ListVersionProblem(JsonObject list, string? expected) =>
        JsonText.AsString(list[ListVersion]) is { } version && version != expected ? $"is of version {version}, not {expected}" : null;

    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexString(SHA256.HashData(data));

    public static string FormatTime(DateTimeOffset time) => time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>An ISO 8601 time with its offset ("Z" or "+08:00"); a time without one is refused, as it names no instant.</summary>
    public static DateTimeOffset? ParseTime(string? text) =>
        text != null && text.Length > 10 && (text.EndsWith('Z') || text[^6] is '+' or '-')
        && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time) ? time : null;

    /// <summary>The digest and size the version configuration gives for one list; null when absent or unusable.</summary>
    public static ListPin? ReadPin(JsonNode? node)
    {
        if (node is not JsonObject pin || JsonText.AsString(pin[Sha256]) is not { Length: 64 } digest || pin[Size] == null) return null;
        var size = JsonText.AsLong(pin[Size]);
        return size >= 0 ? new ListPin(digest, size) : null;
    }
}

/// <summary>What the version configuration says one list is: its SHA-256 and size in bytes.</summary>
public sealed record ListPin(string Sha256, long Size)
{
    public JsonObject ToJson() => new() { [UpdateMetadata.Sha256] = Sha256, [UpdateMetadata.Size] = Size };

    /// <summary>Null when <paramref name="list"/> is the list this pin names; otherwise why not.</summary>
    public string? Problem(ReadOnlySpan<byte> list)
    {
        if (list.Length != Size) return $"the list has {list.Length} bytes, the version configuration gives {Size}";
        var digest = UpdateMetadata.Sha256Hex(list);
        return string.Equals(digest, Sha256, StringComparison.OrdinalIgnoreCase) ? null : $"the list's SHA-256 is {digest}, the version configuration gives {Sha256}";
    }
}
