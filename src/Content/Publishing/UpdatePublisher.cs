using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Formats.Names;
using Tamber.Formats.Signatures;
using Tamber.Platform.Storage;

namespace Tamber.Content.Publishing;

/// <summary>
/// Makes an update folder from a publish manifest: every file in the layout the client's address templates name,
/// the forced and background lists, and the version configuration pointing at them, naming the digest and size of
/// each list and carrying a sequence number and an expiry; each document signed when a signer is given. Versions published earlier stay in place, so a client still on them is served.
/// Publishing the same content again changes nothing on disk.
/// </summary>
public static class UpdatePublisher
{
    /// <summary>
    /// Shared with PublishRecord. Changing it alters the bytes of every document, so the next
    /// publish rewrites and re-signs them all.
    /// </summary>
    internal static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static readonly string[] s_boxTexts = ["confirm", "cancel", "title", "tip", "tip2"];

    public static PublishSummary Publish(PublishSource source, PublishVersions versions, string outFolder, Uri baseUrl,
        DocumentSigner? signer = null, Action<string>? progress = null, PublishFreshness? freshness = null)
    {
        progress ??= _ => { };
        freshness ??= PublishFreshness.Default;
        var unknown = source.Forced.Texts.Keys.Except(s_boxTexts).ToList();
        if (unknown.Count > 0) throw new ArgumentException($"Unknown forced box texts: {string.Join(", ", unknown)} (known: {string.Join(", ", s_boxTexts)}).");
        Directory.CreateDirectory(outFolder);
        var record = PublishRecord.Read(outFolder);
        var written = 0;

        // Everything is read and checked before anything is written.
        var forced = Collect(source, source.Forced.Files.Select(f => new PublishBundle { Path = f }), "forced", record: null);
        var background = Collect(source, source.Background.Files, "background", record);
        var loading = Collect(source, source.Background.Loading, "in-game", record);
        foreach (var clash in loading.Join(background, l => l.Res, b => b.Res, (l, b) => (l, b)).Where(p => p.l.Md5 != p.b.Md5))
            throw new ArgumentException($"'{clash.l.Res}' is both a background bundle ('{clash.b.SourcePath}') and a different in-game file ('{clash.l.SourcePath}').");

        // The caching rules are in place before a document names anything they cover.
        written += WriteIfChanged(Path.Combine(outFolder, CachePolicy.FileName), Encoding.UTF8.GetBytes(CachePolicy.UpdateFolder.ToJson())) ? 1 : 0;
        var forcedFolder = Path.Combine(outFolder, UpdateLayout.ForcedFolder(source.SdkType, versions.Forced));
        written += CopyAll(forced, forcedFolder, "forced", progress);
        var forcedList = Bytes(ForcedList(source.Forced, forced, versions.Forced));
        written += WriteDocument(Path.Combine(forcedFolder, UpdateLayout.ListDocument), forcedList, signer, progress);

        var backFolder = Path.Combine(outFolder, UpdateLayout.BackgroundFolder(source.SdkType, versions.Background));
        written += CopyAll([.. background.Concat(loading).DistinctBy(f => f.Res)], backFolder, "background", progress);
        var backgroundList = Bytes(BackgroundList(background, loading, versions.Background));
        written += WriteDocument(Path.Combine(backFolder, UpdateLayout.ListDocument), backgroundList, signer, progress);

        var versionPath = Path.Combine(outFolder, UpdateLayout.VersionFolder(source.SdkType, source.ChannelId), UpdateLayout.VersionDocument);
        var document = VersionDocument(source, versions, baseUrl);
        document[UpdateMetadata.ForcedList] = Pin(forcedList);
        document[UpdateMetadata.BackgroundList] = Pin(backgroundList);
        written += WriteDocument(versionPath, Bytes(Fresh(versionPath, document, freshness, progress)), signer, progress);

        foreach (var f in background.Concat(loading)) record.Remember(f.Res, f.Md5, f.Version);
        record.Write(outFolder);
        return new PublishSummary(versionPath, forced.Count, background.Count, loading.Count, written);
    }

    /// <summary>The files a list names, by file name; folders expand to every file below them, in name order.</summary>
    private static List<PublishedFile> Collect(PublishSource source, IEnumerable<PublishBundle> entries, string what, PublishRecord? record)
    {
        var files = new List<PublishedFile>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            var full = Path.GetFullPath(Path.Combine(source.BaseFolder, entry.Path));
            string[] paths = Directory.Exists(full)
                ? [.. Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)]
                : File.Exists(full) ? [full] : throw new FileNotFoundException($"The {what} file '{entry.Path}' of the manifest does not exist ({full}).", full);
            foreach (var path in paths)
            {
                var res = Path.GetFileName(path);
                var problem = SafeResourceName.Problem(res) ?? (res.Contains('.') ? null : "no extension");
                if (problem != null) throw new ArgumentException($"The {what} file '{path}' has a name the client cannot take ({problem}).");
                if (seen.TryGetValue(res, out var other))
                    throw new ArgumentException($"Two {what} files share the name '{res}': '{other}' and '{path}'.");
                seen[res] = path;
                var digests = FileDigests.OfFile(path);
                var version = record?.VersionFor(res, digests.Md5, entry.MinVersion) ?? 0;
                files.Add(new PublishedFile(res, path, digests.Md5, digests.Sha256, digests.Length, version, entry.Level));
            }
        }
        return files;
    }

    /// <summary>
    /// Reports every file but counts only those whose bytes differed from the copy in place.
    /// </summary>
    private static int CopyAll(List<PublishedFile> files, string folder, string what, Action<string> progress)
    {
        var written = 0;
        foreach (var f in files)
        {
            var changed = WriteIfChanged(Path.Combine(folder, f.Res), File.ReadAllBytes(f.SourcePath));
            if (changed) written++;
            progress($"{what} {f.Res}: {f.Size} bytes, MD5 {f.Md5}{(f.Version > 0 ? $", version {f.Version}, level {f.Level}" : "")}{(changed ? "" : " (unchanged)")}");
        }
        return written;
    }

    private static JsonObject ForcedList(PublishForced forced, List<PublishedFile> files, string version)
    {
        var list = new JsonObject
        {
            ["files"] = new JsonArray([.. files.Select(f => (JsonNode)new JsonObject { ["res"] = f.Res, ["md5"] = f.Md5, ["size"] = f.Size, [UpdateMetadata.Sha256] = f.Sha256 })]),
            ["hideLoading"] = forced.HideLoading,
            ["showPopSize"] = forced.ShowPopSize,
            [UpdateMetadata.ListVersion] = version,
        };
        foreach (var key in s_boxTexts)
            if (forced.Texts.TryGetValue(key, out var text)) list[key] = text;
        return list;
    }

    private static JsonObject BackgroundList(List<PublishedFile> files, List<PublishedFile> loading, string version)
    {
        static JsonArray Entries(List<PublishedFile> list) =>
            new([.. list.Select(f => (JsonNode)new JsonObject { ["res"] = f.Res, ["ver"] = f.Version, ["level"] = f.Level, ["md5"] = f.Md5, ["size"] = f.Size, [UpdateMetadata.Sha256] = f.Sha256 })]);
        return new JsonObject { ["files"] = Entries(files), ["filesLoading"] = Entries(loading), [UpdateMetadata.ListVersion] = version };
    }

    private static JsonObject Pin(byte[] list) => new ListPin(UpdateMetadata.Sha256Hex(list), list.Length).ToJson();

    /// <summary>
    /// The version configuration with its sequence and expiry: the one in place when only those would change and it
    /// has not expired (nor a renewal is asked), else <paramref name="document"/> with a new expiry and a higher sequence.
    /// </summary>
    private static JsonObject Fresh(string path, JsonObject document, PublishFreshness freshness, Action<string> progress)
    {
        var previous = ReadVersionConfiguration(path);
        if (previous != null && !freshness.Renew && UpdateMetadata.ParseTime(JsonText.AsString(previous[UpdateMetadata.Expires])) is { } expires
            && expires > freshness.Now && JsonNode.DeepEquals(WithoutFreshness(previous), WithoutFreshness(document)))
        {
            progress($"version configuration unchanged: sequence {JsonText.AsString(previous[UpdateMetadata.Sequence])}, expires {UpdateMetadata.FormatTime(expires)}");
            return previous;
        }
        Renew(document, JsonText.AsLong(previous?[UpdateMetadata.Sequence]), freshness);
        progress($"version configuration: sequence {document[UpdateMetadata.Sequence]}, expires {document[UpdateMetadata.Expires]}");
        return document;
    }

    /// <summary>
    /// Sets a new expiry and a sequence above the previous one's. The sequence is at least the publish time in Unix
    /// seconds, so that a folder published anew from nothing still outranks what clients took from the lost one.
    /// </summary>
    internal static void Renew(JsonObject document, long previousSequence, PublishFreshness freshness)
    {
        document[UpdateMetadata.Sequence] = Math.Max(previousSequence + 1, freshness.Now.ToUnixTimeSeconds());
        document[UpdateMetadata.Expires] = UpdateMetadata.FormatTime(freshness.Expires);
    }

    /// <summary>A published version configuration; null when there is none, an error naming the file when it does not read as an object.</summary>
    internal static JsonObject? ReadVersionConfiguration(string path)
    {
        if (!File.Exists(path)) return null;
        return JsonText.ReadObjectFile(path, out var error) is { } document && error == null ? document
            : throw new InvalidDataException($"The version configuration {(error ?? $"'{path}': its root is not a JSON object")}.");
    }

    private static JsonObject WithoutFreshness(JsonObject document)
    {
        var copy = document.DeepClone().AsObject();
        copy.Remove(UpdateMetadata.Sequence);
        copy.Remove(UpdateMetadata.Expires);
        return copy;
    }

    internal static byte[] Bytes(JsonObject document) => Encoding.UTF8.GetBytes(document.ToJsonString(Indented) + "\n");

    private static JsonObject VersionDocument(PublishSource source, PublishVersions versions, Uri baseUrl)
    {
        // The addresses keep their {0}, {1} and {2} placeholders. LoginUrl is cloned below because
        // a JSON node can have only one parent; the clone leaves the source usable for another
        // publish.
        static JsonArray One(string url) => [new JsonObject { ["url"] = url, ["random"] = 1 }];
        return new JsonObject
        {
            ["appVer"] = versions.App,
            ["forceApp"] = source.ForceApp,
            ["forceResVer"] = versions.Forced,
            ["backResVer"] = versions.Background,
            ["countryChannel"] = source.CountryChannel,
            ["isPass"] = source.IsPass,
            ["appUrl"] = new JsonArray(),
            ["configUrl"] = One(UpdateLayout.VersionTemplate(baseUrl)),
            ["forceResUrl"] = One(UpdateLayout.ForcedListTemplate(baseUrl)),
            ["forceDownloadUrl"] = One(UpdateLayout.ForcedFilesTemplate(baseUrl)),
            ["backResUrl"] = One(UpdateLayout.BackgroundListTemplate(baseUrl)),
            ["backDownloadUrl"] = One(UpdateLayout.BackgroundFilesTemplate(baseUrl)),
            ["loginUrl"] = source.LoginUrl?.DeepClone(),
        };
    }

    /// <summary>Writes a document (and its signature when signing); answers how many files changed.</summary>
    internal static int WriteDocument(string path, byte[] bytes, DocumentSigner? signer, Action<string> progress)
    {
        var changed = WriteIfChanged(path, bytes) ? 1 : 0;
        if (signer != null) changed += WriteIfChanged(path + UpdateSignature.SignatureSuffix, Encoding.ASCII.GetBytes(signer.SignatureText(bytes) + "\n")) ? 1 : 0;
        progress($"document {path}{(signer == null ? "" : $" ({DocumentSigner.Describe(signer)})")}");
        return changed;
    }

    /// <summary>Leaves a file that already holds these bytes alone, so re-publishing keeps dates and ETags.</summary>
    private static bool WriteIfChanged(string path, byte[] bytes)
    {
        // Comparing lengths first avoids reading a file that cannot match.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllBytes(path, bytes);
        return true;
    }
}
