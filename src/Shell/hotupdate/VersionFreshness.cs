using System.Globalization;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Formats.Signatures;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// What binds a version configuration to a time and to its lists: its sequence number (never below the highest this
/// client took, so an older signed document cannot be replayed), its expiry (so one signed document is not good for
/// ever) and the digest and size of the forced and background lists of its versions. A package that verifies
/// signatures requires all of them; an unsigned package checks those a document gives.
/// </summary>
public sealed record VersionFreshness(long? Sequence, ListPin? ForcedList, ListPin? BackgroundList)
{
    /// <summary>The document's fields when it may be taken; otherwise null and why not.</summary>
    public static VersionFreshness? Read(JsonObject doc, DateTimeOffset now, long highestTaken, bool required, out string? problem)
    {
        ListPin? forced = null, background = null;
        problem = SequenceProblem(doc, highestTaken, required, out var sequence)
            ?? ExpiryProblem(doc, now, required)
            ?? PinProblem(doc, UpdateMetadata.ForcedList, "forceResVer", required, out forced)
            ?? PinProblem(doc, UpdateMetadata.BackgroundList, "backResVer", required, out background);
        return problem == null ? new VersionFreshness(sequence, forced, background) : null;
    }

    private static string? SequenceProblem(JsonObject doc, long highestTaken, bool required, out long? sequence)
    {
        sequence = null;
        var node = doc[UpdateMetadata.Sequence];
        if (node == null) return required ? "it has no '" + UpdateMetadata.Sequence + "'" : null;
        if (!long.TryParse(JsonText.AsString(node), NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            return "its '" + UpdateMetadata.Sequence + "' is not a non-negative integer";
        if (value < highestTaken) return $"its sequence {value} is below {highestTaken}, the highest this client took: an older document, refused";
        sequence = value;
        return null;
    }

    private static string? ExpiryProblem(JsonObject doc, DateTimeOffset now, bool required)
    {
        var node = doc[UpdateMetadata.Expires];
        if (node == null) return required ? "it has no '" + UpdateMetadata.Expires + "'" : null;
        if (UpdateMetadata.ParseTime(JsonText.AsString(node)) is not { } expires)
            return "its '" + UpdateMetadata.Expires + "' is not an ISO 8601 time with an offset";
        return now >= expires ? $"it expired at {UpdateMetadata.FormatTime(expires)} (now {UpdateMetadata.FormatTime(now)}): republish or re-sign it" : null;
    }

    private static string? PinProblem(JsonObject doc, string key, string versionKey, bool required, out ListPin? pin)
    {
        pin = null;
        var node = doc[key];
        if (node == null) return required && doc[versionKey] != null ? "it has no '" + key + "'" : null;
        pin = UpdateMetadata.ReadPin(node);
        return pin == null ? "its '" + key + "' is not {\"sha256\": 64 hexadecimal digits, \"size\": bytes}" : null;
    }
}
