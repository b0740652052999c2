/*
 * Tests publishing of an update folder: the version configuration, the forced and background file
 * lists, and the files they name. A helper writes a small content folder and reads it as a publish
 * source; each test passes that with a set of versions to UpdatePublisher.Publish and inspects the
 * resulting site folder. Publishing again into the same site builds on what is there, which
 * decides the bundle versions, the sequence number and whether anything is written at all. Several
 * tests therefore depend on the order of their publish calls.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Content.Publishing;
using Tamber.Formats.Signatures;

namespace Tamber.Content.Tests.Publishing;

public sealed class UpdatePublisherTests
{
    private static readonly Uri s_base = new("http://127.0.0.1:8080/cdn/");

    /// <summary>
    /// Writes the content folder afresh and reads it. A second call with the same folder and
    /// another bundleText changes only back/a.ab, which makes exactly one background bundle differ.
    /// </summary>
    private static PublishSource Source(TempFolder temp, string bundleText = "bundle a")
    {
        temp.Write("content/forced/bundlejs.jb", Encoding.UTF8.GetBytes("scripts"));
        temp.Write("content/forced/ui_main.ab", Encoding.UTF8.GetBytes("ui"));
        temp.Write("content/back/a.ab", Encoding.UTF8.GetBytes(bundleText));
        temp.Write("content/back/b.ab", Encoding.UTF8.GetBytes("bundle b"));
        temp.Write("content/level2.ab", Encoding.UTF8.GetBytes("level two"));
        temp.Write("content/publish.json", Encoding.UTF8.GetBytes("""
            {
              "appVersion": "1.0.0",
              "forced": { "version": "1.0.1", "files": ["forced"], "showPopSize": 1024, "texts": { "title": "更新", "confirm": "下载" } },
              "background": {
                "version": "1.0.1",
                "files": [ { "path": "back", "level": 1 } ],
                "loading": [ { "path": "level2.ab", "level": 2, "minVersion": 3 } ]
              },
              "loginUrl": { "url": "http://127.0.0.1:9000/login" }
            }
            """));
        return PublishSource.Read(temp.Combine("content", "publish.json"));
    }

    private static JsonObject Read(string path) => (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;

    [Fact]
    public void AFolderHoldsTheVersionConfigurationBothListsAndEveryFileInTheTemplatesLayout()
    {
        using var temp = new TempFolder();
        var source = Source(temp);
        var signer = DocumentSigner.FromText(DocumentSigner.NewKeyPair().PrivateKey);
        var summary = UpdatePublisher.Publish(source, PublishVersions.From(source), temp.Combine("site"), s_base, signer);

        var version = Read(summary.VersionDocumentPath);
        // The segments 999, 1 and android are not set in publish.json, so they are defaults. The
        // version configuration sits under 1, while the lists sit under their resource version,
        // 1.0.1.
        Assert.Equal(temp.Combine("site", "version", "999", "1", "android", "version.json"), summary.VersionDocumentPath);
        Assert.Equal("1.0.1", (string?)version["forceResVer"]);
        // The numbered placeholders stay unfilled in the document; only the base address is put in
        // front of them.
        Assert.Equal("http://127.0.0.1:8080/cdn/force/{0}/{1}/{2}/files.json", (string?)version["forceResUrl"]![0]!["url"]);
        Assert.Equal("http://127.0.0.1:8080/cdn/force/{0}/{1}/{2}/", (string?)version["forceDownloadUrl"]![0]!["url"]);
        Assert.Equal("http://127.0.0.1:8080/cdn/version/{0}/{1}/{2}/version.json", (string?)version["configUrl"]![0]!["url"]);
        Assert.Equal("http://127.0.0.1:9000/login", (string?)version["loginUrl"]!["url"]);

        var forced = Read(temp.Combine("site", "force", "999", "1.0.1", "android", "files.json"));
        Assert.Equal(["bundlejs.jb", "ui_main.ab"], forced["files"]!.AsArray().Select(f => (string)f!["res"]!));
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData("ui"u8)), (string?)forced["files"]![1]!["md5"]);
        Assert.Equal(1024, (int)forced["showPopSize"]!);
        Assert.Equal("更新", (string?)forced["title"]);
        Assert.Equal("ui", File.ReadAllText(temp.Combine("site", "force", "999", "1.0.1", "android", "ui_main.ab")));

        var back = Read(temp.Combine("site", "back", "999", "1.0.1", "android", "files.json"));
        // Each tuple is name, version and level. Versions start at 1 on a first publish, and the
        // level comes from the "back" entry in publish.json.
        Assert.Equal([("a.ab", 1, 1), ("b.ab", 1, 1)], back["files"]!.AsArray().Select(f => ((string)f!["res"]!, (int)f["ver"]!, (int)f["level"]!)));
        // The entry's minVersion of 3 lifts the version above the 1 that a first publish would
        // otherwise give.
        Assert.Equal(3, (int)back["filesLoading"]![0]!["ver"]!);
        Assert.True(File.Exists(temp.Combine("site", "back", "999", "1.0.1", "android", "level2.ab")));

        var key = VerificationKeys.Read(signer.PublicKey, null)!;
        foreach (var doc in new[] { summary.VersionDocumentPath, temp.Combine("site", "force", "999", "1.0.1", "android", "files.json") })
        {
            var bytes = File.ReadAllBytes(doc);
            Assert.Null(UpdateSignature.Problem(bytes, File.ReadAllText(doc + ".sig"), key));
            // Problem returns null when the signature fits. Flipping a single bit of the document
            // must make the same signature fail.
            bytes[^2] ^= 1;
            Assert.NotNull(UpdateSignature.Problem(bytes, File.ReadAllText(doc + ".sig"), key));
            Assert.Equal("no signature", UpdateSignature.Problem(bytes, null, key));
        }
    }

    [Fact]
    public void RepublishingChangesNothingAndANewVersionKeepsTheOldOneAndRaisesOnlyChangedBundles()
    {
        using var temp = new TempFolder();
        var site = temp.Combine("site");
        var source = Source(temp);
        Assert.True(UpdatePublisher.Publish(source, PublishVersions.From(source), site, s_base).FilesWritten > 0);
        // With the same source and versions nothing differs from the site's files, so none is
        // written.
        Assert.Equal(0, UpdatePublisher.Publish(source, PublishVersions.From(source), site, s_base).FilesWritten);

        var changed = Source(temp, bundleText: "bundle a, second edition");
        UpdatePublisher.Publish(changed, PublishVersions.From(changed, forced: "1.0.2", background: "1.0.2"), site, s_base);

        Assert.True(File.Exists(Path.Combine(site, "force", "999", "1.0.1", "android", "files.json")));
        // The new version goes into its own folder, so the 1.0.1 files keep their old content and
        // remain available.
        Assert.Equal("bundle a", File.ReadAllText(Path.Combine(site, "back", "999", "1.0.1", "android", "a.ab")));
        var back = Read(Path.Combine(site, "back", "999", "1.0.2", "android", "files.json"));
        // Only a.ab has new content, so its version goes from 1 to 2 while b.ab keeps 1.
        Assert.Equal([("a.ab", 2), ("b.ab", 1)], back["files"]!.AsArray().Select(f => ((string)f!["res"]!, (int)f["ver"]!)));
        Assert.Equal("1.0.2", (string?)Read(Path.Combine(site, "version", "999", "1", "android", "version.json"))["backResVer"]);
    }

    [Fact]
    public void TheVersionConfigurationNamesItsListsDigestsAndCarriesASequenceAndAnExpiryThatOnlyARenewalOrAChangeMoves()
    {
        using var temp = new TempFolder();
        var site = temp.Combine("site");
        var source = Source(temp);
        // A fixed time is passed in instead of the system clock, so the sequence and expiry can be
        // worked out exactly.
        var now = new DateTimeOffset(2027, 1, 2, 6, 0, 0, TimeSpan.Zero);
        var summary = UpdatePublisher.Publish(source, PublishVersions.From(source), site, s_base, freshness: new PublishFreshness(TimeSpan.FromDays(7), now));

        var version = Read(summary.VersionDocumentPath);
        // On a first publish the sequence is the publishing time in Unix seconds, and the expiry
        // is that time plus the lifetime: 2 January plus 7 days is 9 January.
        Assert.Equal(now.ToUnixTimeSeconds(), (long)version["sequence"]!);
        Assert.Equal("2027-01-09T06:00:00Z", (string?)version["expires"]);
        foreach (var (key, folder) in new[] { ("forceResList", "force"), ("backResList", "back") })
        {
            var list = File.ReadAllBytes(temp.Combine("site", folder, "999", "1.0.1", "android", "files.json"));
            // The version configuration pins each list by digest; null means the list's bytes on
            // disk match the pin.
            Assert.Null(UpdateMetadata.ReadPin(version[key])!.Problem(list));
            var entries = Read(temp.Combine("site", folder, "999", "1.0.1", "android", "files.json"));
            Assert.Equal("1.0.1", (string?)entries["version"]);
            // A SHA-256 digest has 32 bytes, which makes 64 hex digits.
            Assert.All(entries["files"]!.AsArray(), e => Assert.Equal(64, ((string)e!["sha256"]!).Length));
        }
        Assert.Equal(UpdateMetadata.Sha256Hex("ui"u8), (string?)Read(temp.Combine("site", "force", "999", "1.0.1", "android", "files.json"))["files"]![1]!["sha256"]);

        var later = now.AddHours(1);
        // An hour has passed, but the content is unchanged and the document has not expired, so
        // time alone must not cause a write.
        Assert.Equal(0, UpdatePublisher.Publish(source, PublishVersions.From(source), site, s_base, freshness: new PublishFreshness(TimeSpan.FromDays(7), later)).FilesWritten);
        // A renewal rewrites the version configuration alone, hence one file. No signer is passed,
        // so there is no signature to write beside it.
        Assert.Equal(1, UpdatePublisher.Publish(source, PublishVersions.From(source), site, s_base, freshness: new PublishFreshness(TimeSpan.FromDays(30), later, Renew: true)).FilesWritten);
        var renewed = Read(summary.VersionDocumentPath);
        Assert.Equal(later.ToUnixTimeSeconds(), (long)renewed["sequence"]!);
        // The new lifetime counts from the time of renewal: 2 January 07:00 plus 30 days is 1
        // February 07:00.
        Assert.Equal("2027-02-01T07:00:00Z", (string?)renewed["expires"]);

        // An expired document is rewritten even unchanged; a clock set back still raises the sequence.
        UpdatePublisher.Publish(source, PublishVersions.From(source), site, s_base, freshness: new PublishFreshness(TimeSpan.FromDays(1), now.AddDays(40)));
        UpdatePublisher.Publish(source, PublishVersions.From(source), site, s_base, freshness: new PublishFreshness(TimeSpan.FromDays(1), now, Renew: true));
        // Day 40 is 11 February, past the expiry of 1 February, so that publish set the sequence
        // to its own time. The renewal then ran with the earlier clock, whose seconds are lower,
        // so the sequence became the previous one plus 1.
        Assert.Equal(now.AddDays(40).ToUnixTimeSeconds() + 1, (long)Read(summary.VersionDocumentPath)["sequence"]!);
    }

    [Fact]
    public void BadInputFailsNamingItAndWritesNothing()
    {
        using var temp = new TempFolder();
        var source = Source(temp);
        var site = temp.Combine("site");

        Assert.Contains("1.0.x", Assert.Throws<ArgumentException>(() => PublishVersions.From(source, forced: "1.0.x")).Message);

        source.Forced.Files.Add("missing.jb");
        Assert.Contains("missing.jb", Assert.Throws<FileNotFoundException>(() => UpdatePublisher.Publish(source, PublishVersions.From(source), site, s_base)).Message);

        // Takes the missing file out again so that the next failure can only come from the
        // duplicate.
        source.Forced.Files.RemoveAt(source.Forced.Files.Count - 1);
        // Published files are placed by file name alone, so ui_main.ab from "forced" and from
        // "other" would land on the same path. The message must name both the file and the entry
        // that brought it in.
        temp.Write("content/other/ui_main.ab", Encoding.UTF8.GetBytes("another"));
        source.Forced.Files.Add("other");
        var duplicate = Assert.Throws<ArgumentException>(() => UpdatePublisher.Publish(source, PublishVersions.From(source), site, s_base)).Message;
        Assert.Contains("ui_main.ab", duplicate);
        Assert.Contains("other", duplicate);

        // Checked after both failed publishes: neither may have got as far as creating the version
        // folder.
        Assert.False(Directory.Exists(Path.Combine(site, "version")));
    }
}
