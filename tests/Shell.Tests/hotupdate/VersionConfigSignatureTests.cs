/*
 * Checks how VersionConfig treats signed, tampered and unsigned documents, depending on which
 * public keys lie in the package. A test calls Start to build a World over a temporary package
 * folder, fills the answer table through Serve, and then runs Check, which steps frames until the
 * callback runs or total failure is logged. Start has to come before Check, because Check uses the
 * World and log recorder that Start stores in fields. The result is then read from
 * VersionConfig.Singleton, the log and the server's list of requests.
 */
using System.Text;
using Tamber.Content.Publishing;
using Tamber.Formats.Signatures;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

/// <summary>A package that carries the verification key takes a version configuration only with a valid signature.</summary>
public sealed class VersionConfigSignatureTests : IDisposable
{
    private const string Document = """{"appVer":"2.0.0","sequence":1,"expires":"2999-01-01T00:00:00Z"}""";

    private readonly string _package = Directory.CreateTempSubdirectory("tamber-signed-").FullName;
    private readonly Dictionary<string, LoopbackResponse> _answers = [];
    private readonly LoopbackHttpServer _server;
    private readonly DocumentSigner _signer = DocumentSigner.FromText(DocumentSigner.NewKeyPair().PrivateKey);
    private World? _world;
    private LogRecorder? _log;

    /// <summary>
    /// The query is cut off before the lookup, so the table needs only plain paths. A path without
    /// an entry gets a 404, and that is also how a missing ".sig" is served.
    /// </summary>
    public VersionConfigSignatureTests() =>
        _server = new LoopbackHttpServer(target => _answers.GetValueOrDefault(target.Split('?')[0]) ?? new LoopbackResponse(404, []));

    public void Dispose()
    {
        // The test's own using declaration has ended the World before this runs, so the package
        // folder is deleted only after its user is gone.
        _server.Dispose();
        Directory.Delete(_package, recursive: true);
    }

    /// <summary>The World the test runs in; the test disposes it, on its own thread of execution.</summary>
    private World Start(bool withKey)
    {
        Directory.CreateDirectory(Path.Combine(_package, "resources"));
        // Without the key the resources folder still exists but is empty, so the two modes differ
        // in this one file.
        if (withKey) File.WriteAllText(Path.Combine(_package, "resources", UpdateSignature.PublicKeyResource + ".txt"), _signer.PublicKey);
        _world = new World(new WorldOptions { PackagePath = _package, Http = new HttpOptions { ReadTimeout = TimeSpan.FromSeconds(2) } });
        _log = new LogRecorder(_world);
        return _world;
    }

    private void Serve(string path, string document, string? signature)
    {
        _answers["/" + path] = LoopbackResponse.Ok(document);
        // With a null signature the ".sig" path stays out of the table, so a request for it ends
        // in a 404.
        if (signature != null) _answers["/" + path + ".sig"] = LoopbackResponse.Ok(signature);
    }

    /// <summary>
    /// Gives the bare form, without a key name, made with the key that Start puts in the package.
    /// </summary>
    private string Signature(string document) => _signer.Sign(Encoding.UTF8.GetBytes(document));

    /// <summary>Runs one check over the addresses in list order; answers whether the callback ran.</summary>
    private bool Check(params string[] paths)
    {
        var config = VersionConfig.Singleton;
        // A constant draw of 0, with equal weights of 1, takes the addresses in list order instead
        // of by chance.
        config.drawWeight = _ => 0;
        config.SetUrlList(paths.Select(p => new UrlEntry(_server.BaseUrl + p, 1)).ToList());
        var called = false;
        config.CheckUpdate(() => called = true, useCache: false);
        // Total failure has to end the wait too, since the callback does not run then. The
        // recorded error also ends a later Check in the same test, so a second Check makes sense
        // only after a successful one.
        Wait.Frames(_world!, () => called || _log!.HasError("every version configuration address failed"), "the check");
        return called;
    }

    [Fact]
    public void ASignedDocumentIsTakenAndATamperedOrUnsignedOneCountsAsItsAddressFailing()
    {
        using var world = Start(withKey: true);
        // The signature is a real one, but made over the text with 2.0.0, so only the changed
        // bytes can cause the refusal.
        Serve("tampered", Document.Replace("2.0.0", "9.9.9", StringComparison.Ordinal), Signature(Document));
        Serve("unsigned", Document, signature: null);
        Serve("good", Document, Signature(Document));

        Assert.True(Check("tampered", "unsigned", "good"));

        Assert.Equal("2.0.0", VersionConfig.Singleton.AppVersion);
        Assert.True(_log!.HasError(_server.BaseUrl + "tampered: the signature does not match the document"), _log.All);
        Assert.True(_log.HasError(_server.BaseUrl + "unsigned: no signature"), _log.All);
    }

    [Fact]
    public void WhenEveryDocumentFailsItsSignatureTheNetworkBoxEndsTheRun()
    {
        using var world = Start(withKey: true);
        // Signed with the right key but over other content: a genuine signature cannot be moved to
        // another document.
        Serve("bad", Document, Signature("{}"));

        Assert.False(Check("bad"));
        Assert.Null(VersionConfig.Singleton.AppVersion);
    }

    [Fact]
    public void ARotatedPackageTakesTheOldKeysBareSignatureAndTheNewKeysNamedOneButNoUnknownKey()
    {
        var newer = DocumentSigner.FromText(DocumentSigner.NewKeyPair().PrivateKey, "k2");
        var stranger = DocumentSigner.FromText(DocumentSigner.NewKeyPair().PrivateKey, "k3");
        using var world = Start(withKey: true);
        // One line holds a key name, a space and the public key; the line starting with # must not
        // count as a key. Start has already created the folder that this write needs.
        File.WriteAllText(Path.Combine(_package, "resources", UpdateSignature.NamedKeysResource + ".txt"), "# rotated\nk2 " + newer.PublicKey + "\n");
        var bytes = Encoding.UTF8.GetBytes(Document);
        Serve("unknown", Document, stranger.SignatureText(bytes));
        // Names k2 but is made with the old key. The name decides which key is tried, so a
        // signature that would pass in its bare form fails here.
        Serve("forged", Document, "k2:" + Signature(Document));
        Serve("new", Document, newer.SignatureText(bytes));
        Serve("old", Document, Signature(Document));

        // The accepted address stands last, so a callback shows that both earlier ones were passed
        // over.
        Assert.True(Check("unknown", "forged", "new"));
        Assert.True(_log!.HasError(_server.BaseUrl + "unknown: the signature names key 'k3', which the package does not carry"), _log.All);
        Assert.True(_log.HasError(_server.BaseUrl + "forged: the signature does not match the document"), _log.All);
        Assert.StartsWith("k2:", newer.SignatureText(bytes), StringComparison.Ordinal);
        // The bare signature still has to verify with the old key while the named key file is
        // present.
        Assert.True(Check("old"));
    }

    [Fact]
    public void WithoutAVerificationKeyNoSignatureIsAskedFor()
    {
        using var world = Start(withKey: false);
        Serve("plain", Document, signature: null);

        Assert.True(Check("plain"));

        Assert.Equal("2.0.0", VersionConfig.Singleton.AppVersion);
        // The ".sig" address must not even be requested, so a package without a key costs no extra
        // round trip.
        Assert.DoesNotContain(_server.Requests, r => r.Contains(".sig", StringComparison.Ordinal));
    }
}
