/*
 * Covers the checks that go beyond a correct signature: the list digest pinned in the
 * configuration, the list's version, the configuration's sequence and expiry, the state of the
 * package's key, and the SHA-256 of a file. Tests install old content where it matters, shape the
 * routes, launch, and wait for the box, the scripts or a log line. BindDocuments and the wrappers
 * written here capture the route they replace, so the order of those calls matters. AssertKept is
 * the shared proof that a refused update changed nothing.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Formats.Signatures;
using Tamber.Platform.Logging;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Tests.Boot;

namespace Tamber.Shell.Tests.HotUpdate;

/// <summary>
/// A mirror or a man in the middle with genuinely signed documents of other versions or times: each is refused with
/// its log line, nothing is installed, and the content in place stays.
/// </summary>
public sealed class UpdateTrustTests
{
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Expects an earlier Install of the same name and bytes. Checks the file, its MD5 in
    /// force.conf, and that the stored version was not raised to the offered one, which would make
    /// the refused update count as done.
    /// </summary>
    private static void AssertKept(HotUpdateFixture h, string name, byte[] data)
    {
        Assert.Equal(data, File.ReadAllBytes(h.ForcedPath(name)));
        Assert.Equal(HotUpdateFixture.Md5(data), JsonText.AsString(JsonText.ReadObjectFile(h.ForceConf, out _)![name]!["md5"]));
        Assert.NotEqual(HotUpdateFixture.ForcedVersion, LocalConfig.Singleton.ForceResVersion);
    }

    [Fact]
    public void ASignedListOfAnotherVersionServedAtThisVersionsAddressIsRefused()
    {
        using var h = SignedListsTests.Signed();
        var old = Bytes("installed");
        h.Install([("a.ab", old)]);
        var genuine = h.ForcedList(("a.ab", Bytes("the current a")));
        genuine["version"] = HotUpdateFixture.ForcedVersion;
        var other = h.ForcedList(("a.ab", Bytes("the older a")));
        // Both lists claim the same version and the served one is signed as served, so neither the
        // version nor the signature sets them apart; only the pinned digest does.
        other["version"] = HotUpdateFixture.ForcedVersion;
        // Wraps the configuration a second time, after the call inside Signed. The outer wrapper
        // writes last, so the pinned digest is the genuine list's while the other list is served.
        h.BindDocuments(pinnedForcedList: Bytes(genuine.ToJsonString()));
        h.ServeForcedList(other);
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box");

        Assert.True(h.Log.HasError("the forced list is not the one the version configuration names"), h.Log.All);
        Assert.DoesNotContain(HotUpdateFixture.ForcedFolder + "a.ab", h.Paths);
        AssertKept(h, "a.ab", old);
    }

    [Fact]
    public void AnUnsignedListThatNamesAnotherVersionIsRefused()
    {
        using var h = new HotUpdateFixture();
        var list = h.ForcedList(("a.ab", Bytes("the older a")));
        // There is no key and no bound digest here, so the version written in the list is all that
        // can give it away: the configuration names 1.0.1.
        list["version"] = "1.0.0";
        h.ServeForcedList(list);
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box");

        Assert.True(h.Log.HasError("the forced list is of version 1.0.0, not " + HotUpdateFixture.ForcedVersion), h.Log.All);
        Assert.False(File.Exists(h.ForcedPath("a.ab")));
    }

    /// <summary>
    /// Each case breaks one rule only: 4 is below the stored 5 but has not expired, while 6 is high
    /// enough but has expired.
    /// </summary>
    [Theory]
    [InlineData(4L, "2999-01-01T00:00:00Z", "its sequence 4 is below 5, the highest this client took")]
    [InlineData(6L, "2001-01-01T00:00:00Z", "it expired at 2001-01-01T00:00:00Z")]
    public void AnOlderOrExpiredVersionConfigurationIsRefusedAndTheRunKeepsWhatIsInstalled(long sequence, string expires, string reason)
    {
        using var h = SignedListsTests.Signed();
        var old = Bytes("installed");
        h.Install([("a.ab", old)]);
        // Takes the package's own configuration, adds sequence 5 and stores it in the data folder,
        // as if an earlier run had accepted that sequence. It comes after Install, which creates
        // the config folder.
        var localConfig = JsonText.ParseObject(File.ReadAllText(Path.Combine(h.F.Bundles.PackageFolder, "resources", "LocalConfig.json")), out _)!;
        localConfig["versionSequence"] = 5;
        var cached = h.DataFolder + "/config/LocalConfig.json";
        File.WriteAllText(cached, localConfig.ToJsonString());
        h.BindDocuments(sequence, expires);
        h.ServeForcedList(h.ForcedList(("a.ab", Bytes("from an old document"))));
        // Calls the route directly to freeze one document, digests included, so the list must
        // already be served. The signature route asks for the body at each request and so signs
        // the version with the added login address.
        var document = (JsonObject)JsonNode.Parse(h.Routes[LoadingWindowFixture.ConfigPath]("").Body)!;
        document["loginUrl"] = "http://127.0.0.1:1/old-login";
        h.Routes[LoadingWindowFixture.ConfigPath] = _ => Tamber.TestSupport.LoopbackResponse.Ok(document.ToJsonString());
        h.Launch();

        // A refused configuration does not stop the start: the scripts run on the installed
        // content, whereas a refused list ends in the network box.
        h.StepUntil(() => h.ScriptsStarted, "the scripts");

        Assert.True(h.Log.HasError("the version configuration is refused"), h.Log.All);
        Assert.True(h.Log.HasError(reason), h.Log.All);
        Assert.True(h.Log.HasError("the installed content is kept"), h.Log.All);
        Assert.DoesNotContain(HotUpdateFixture.ForcedFolder + "files.json", h.Paths);
        // The login address came with the refused document, so nothing may have been taken from
        // it.
        Assert.Null(VersionConfig.Singleton.LoginMsgJsonValue);
        AssertKept(h, "a.ab", old);
        // Still 5 in both cases; storing the expired document's 6 would shut out later documents
        // numbered below it.
        Assert.Equal(5, JsonText.AsLong(JsonText.ReadObjectFile(cached, out _)!["versionSequence"]));
    }

    [Fact]
    public void AVersionConfigurationTakenRaisesTheStoredSequenceWithTheAddresses()
    {
        using var h = SignedListsTests.Signed();
        // The second binding overrides the sequence of 1 set inside Signed, so the client is
        // offered 7.
        h.BindDocuments(sequence: 7);
        h.ServeForcedList(h.ForcedList(("a.ab", Bytes("a"))));
        h.Launch();

        h.StepUntil(() => h.ScriptsStarted, "the scripts");

        Assert.Equal(7, JsonText.AsLong(JsonText.ReadObjectFile(h.DataFolder + "/config/LocalConfig.json", out _)!["versionSequence"]));
    }

    [Fact]
    public void ASignedDocumentWithoutSequenceExpiryOrListDigestsIsRefusedByAPackageWithAKey()
    {
        using var h = SignedListsTests.Signed();
        // Kept in a local before the route is replaced; looking it up inside the new route would
        // make that route call itself.
        var plain = h.Routes[LoadingWindowFixture.ConfigPath];
        h.Routes[LoadingWindowFixture.ConfigPath] = head =>
        {
            var doc = (JsonObject)JsonNode.Parse(plain(head).Body)!;
            // Sequence and digests stay and the signature covers the shortened document, so the
            // missing expiry is the only ground for refusal.
            doc.Remove("expires");
            return Tamber.TestSupport.LoopbackResponse.Ok(doc.ToJsonString());
        };
        h.ServeForcedList(h.ForcedList(("a.ab", Bytes("a"))));
        h.Launch();

        h.StepUntil(() => h.ScriptsStarted, "the scripts");

        Assert.True(h.Log.HasError("it has no 'expires'"), h.Log.All);
        Assert.False(File.Exists(h.ForcedPath("a.ab")));
    }

    /// <summary>
    /// A key that is present but blank or unreadable must not count as no key at all: a package
    /// without one goes on with a warning, while these stop before the update.
    /// </summary>
    [Theory]
    [InlineData(" \n\t")]
    [InlineData("not a key")]
    public void ABlankOrUnreadableKeyRefusesToStartTheUpdate(string key)
    {
        using var h = new HotUpdateFixture();
        File.WriteAllText(Path.Combine(h.F.Bundles.PackageFolder, "resources", UpdateSignature.PublicKeyResource + ".txt"), key);
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the error box");

        Assert.Equal(VersionConfig.KeyErrorText, h.Wnd.TipText);
        Assert.True(h.Log.HasError("the update verification key is not valid, the update does not start"), h.Log.All);
        // Not even the version configuration may be requested, so the key has to be checked before
        // the first download.
        Assert.Empty(h.Paths);
    }

    [Fact]
    public void APackageWithoutAKeyWarnsOnceThatTheDocumentsAreUnsigned()
    {
        using var h = new HotUpdateFixture();
        h.ServeForcedList(h.ForcedList(("a.ab", Bytes("a"))));
        h.ServeBackList("""{"files":[],"filesLoading":[]}""");
        h.Launch();

        h.StepUntil(() => h.Log.Has(LogKind.Log, "-----------偷跑长度1"), "the background list");

        // One warning for the whole run, although the configuration and two lists are all taken
        // unsigned.
        Assert.Single(h.Log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("update documents are not signed", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileWhoseMd5MatchesButWhoseSha256DoesNotIsNeverInstalled()
    {
        using var h = SignedListsTests.Signed();
        var old = Bytes("installed");
        h.Install([("a.ab", old)]);
        var twin = Bytes("the forged twin");
        var list = h.ForcedList(("a.ab", twin));
        // ForcedList has listed the twin's true MD5 and size, so both agree with what is served;
        // this SHA-256 of other bytes is the only value that does not.
        list["files"]![0]!["sha256"] = HotUpdateFixture.Sha256(Bytes("the approved file"));
        h.ServeForcedList(list);
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box");

        Assert.True(h.Log.HasError("文件MD5校验多次失败"), h.Log.All);
        // The general message speaks of MD5 only, so this second check ties the failure to the
        // SHA-256 comparison.
        Assert.True(h.Log.HasError("got SHA-256 " + HotUpdateFixture.Sha256(twin)), h.Log.All);
        AssertKept(h, "a.ab", old);
    }
}
