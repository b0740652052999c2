using Tamber.Formats.Json;
using Tamber.Formats.Signatures;

namespace Tamber.Content.Publishing;

/// <summary>
/// Renews an update folder without touching its content: every version configuration gets a new expiry and a higher
/// sequence, and every document is signed again with the given signer (a new key, when keys are being rotated; none
/// for an unsigned folder).
/// The lists and files stay byte for byte, so the digests the version configurations give for them still hold.
/// </summary>
public static class UpdateResigner
{
    /// <summary>Answers how many documents were written or signed; a folder with no version configuration is an error naming it.</summary>
    public static int Resign(string folder, DocumentSigner? signer, PublishFreshness freshness, Action<string>? progress = null)
    {
        progress ??= _ => { };
        var versions = Documents(folder, UpdateLayout.VersionRoot, UpdateLayout.VersionDocument);
        if (versions.Count == 0) throw new FileNotFoundException($"The folder '{folder}' holds no published version configuration (version/**/{UpdateLayout.VersionDocument}).");
        var lists = Documents(folder, UpdateLayout.ForcedRoot, UpdateLayout.ListDocument).Concat(Documents(folder, UpdateLayout.BackgroundRoot, UpdateLayout.ListDocument)).ToList();
        // Lists first: a version configuration is never signed before the lists it names.
        foreach (var list in lists) UpdatePublisher.WriteDocument(list, File.ReadAllBytes(list), signer, progress);
        foreach (var path in versions)
        {
            var document = UpdatePublisher.ReadVersionConfiguration(path)!;
            UpdatePublisher.Renew(document, JsonText.AsLong(document[UpdateMetadata.Sequence]), freshness);
            UpdatePublisher.WriteDocument(path, UpdatePublisher.Bytes(document), signer, progress);
        }
        return lists.Count + versions.Count;
    }

    private static List<string> Documents(string folder, string top, string name)
    {
        var root = Path.Combine(folder, top);
        return Directory.Exists(root) ? [.. Directory.EnumerateFiles(root, name, SearchOption.AllDirectories).Order(StringComparer.Ordinal)] : [];
    }
}
