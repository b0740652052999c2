/*
 * Runs the update with signature checking on. Signed makes a fixture whose package holds the
 * public key and adds a signature route beside the version configuration and both lists;
 * UpdateTrustTests builds on it too. Signatures are computed when they are requested, so a test
 * can set or replace a document after calling Signed and still have it signed correctly. A
 * document named as forged gets a signature made with the right key over other bytes.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Content.Publishing;
using Tamber.Formats.Signatures;
using Tamber.Shell.Tests.Boot;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

/// <summary>With the verification key in the package, the forced and background lists are taken only with valid signatures.</summary>
public sealed class SignedListsTests
{
    /// <summary>
    /// One key pair serves the whole class, so the key in each package matches the signatures its
    /// server gives.
    /// </summary>
    private static readonly DocumentSigner s_signer = DocumentSigner.FromText(DocumentSigner.NewKeyPair().PrivateKey);

    /// <summary>A fixture whose package carries the key and whose documents are signed as served, except those listed as forged.</summary>
    internal static HotUpdateFixture Signed(params string[] forged)
    {
        var h = new HotUpdateFixture();
        // Adds the sequence, expiry and list digests to the configuration; with a key in the
        // package, a configuration lacking its expiry is refused even if correctly signed. The
        // digests too are worked out per request, so lists may be served later.
        h.BindDocuments();
        File.WriteAllText(Path.Combine(h.F.Bundles.PackageFolder, "resources", UpdateSignature.PublicKeyResource + ".txt"), s_signer.PublicKey);
        foreach (var document in new[] { LoadingWindowFixture.ConfigPath, HotUpdateFixture.ForcedFolder + "files.json", HotUpdateFixture.BackFolder + "files.json" })
        {
            var signed = document;
            h.Routes[signed + UpdateSignature.SignatureSuffix] = head =>
            {
                // Asks the document's own route for the body, so that route must give the same
                // bytes each time or the signature will not fit. A document without a route is
                // signed as an empty body.
                var body = h.Routes.TryGetValue(signed, out var answer) ? answer(head).Body : [];
                return LoopbackResponse.Ok(s_signer.Sign(forged.Contains(signed) ? Encoding.UTF8.GetBytes("forged") : body));
            };
        }
        return h;
    }

    [Fact]
    public void SignedListsRunTheForcedAndBackgroundUpdates()
    {
        using var h = Signed();
        var data = Encoding.UTF8.GetBytes("forced file");
        h.ServeForcedList(h.ForcedList(("a.ab", data)));
        h.ServeBackList("""{"files":[],"filesLoading":[]}""");
        h.Launch();

        h.StepUntil(() => h.Log.Has(Platform.Logging.LogKind.Log, "-----------偷跑长度1"), "the background list");

        Assert.Equal(data, File.ReadAllBytes(h.ForcedPath("a.ab")));
        // The requests for the ".sig" paths show that the signatures were really fetched, not just
        // that the lists were accepted.
        Assert.Contains(HotUpdateFixture.ForcedFolder + "files.json.sig", h.Paths);
        Assert.Contains(HotUpdateFixture.BackFolder + "files.json.sig", h.Paths);
    }

    [Fact]
    public void AForcedListWhoseSignatureDoesNotMatchFetchesNoFileAndShowsTheNetworkBox()
    {
        // Only this signature is wrong. The digest in the configuration is still that of the
        // served list, so the refusal can come from nothing else.
        using var h = Signed(HotUpdateFixture.ForcedFolder + "files.json");
        h.ServeForcedList(h.ForcedList(("a.ab", Encoding.UTF8.GetBytes("forced file"))));
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box");

        Assert.True(h.Log.HasError("the forced list's signature is not valid"), h.Log.All);
        // The list must be checked before it is acted on: not even a request for its file may go
        // out.
        Assert.DoesNotContain(HotUpdateFixture.ForcedFolder + "a.ab", h.Paths);
        Assert.False(File.Exists(h.ForcedPath("a.ab")));
    }

    [Fact]
    public void ABackgroundListWhoseSignatureDoesNotMatchIsNotUsed()
    {
        using var h = Signed(HotUpdateFixture.BackFolder + "files.json");
        // This list is signed correctly, so the start gets past the forced update and reaches the
        // forged background list.
        h.ServeForcedList(new JsonObject { ["files"] = new JsonArray() });
        h.ServeBackList("""{"files":[{"res":"a.ab","ver":9,"level":1}]}""");
        h.Launch();

        h.StepUntil(() => h.Log.HasError("the background list's signature is not valid"), "the refusal");

        Assert.False(h.Log.Has(Platform.Logging.LogKind.Log, "-----------偷跑长度1"), h.Log.All);
    }
}
