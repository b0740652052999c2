/*
 * Publishes a signed site into a temporary folder and runs the same requests against two servers,
 * UpdateServer and nginx. PublishSite makes the folder, and AssertServes compares what comes over
 * HTTP with the bytes on disk, so both servers are held to one set of expectations.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tamber.Content.Publishing;
using Tamber.Content.Serving;
using Tamber.TestSupport;

namespace Tamber.Content.Tests.Serving;

/// <summary>A published update folder reads the same from a production server (nginx) as from our own.</summary>
public sealed class UpdateFolderServingTests
{
    private static string PublishSite(TempFolder temp)
    {
        temp.Write("content/forced/a.ab", Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
        temp.Write("content/publish.json", Encoding.UTF8.GetBytes("""{ "forced": { "version": "1.0.1", "files": ["forced"] } }"""));
        var source = PublishSource.Read(temp.Combine("content", "publish.json"));
        var site = temp.Combine("site");
        // The address given here only goes into the published documents; requests use the address
        // of the server under test.
        UpdatePublisher.Publish(source, PublishVersions.From(source), site, new Uri("http://127.0.0.1:1/"),
            DocumentSigner.FromText(DocumentSigner.NewKeyPair().PrivateKey));
        return site;
    }

    /// <summary>
    /// Covers whole documents, a partial download and a missing file. The address must end at the
    /// site's root, since the request paths are relative to it.
    /// </summary>
    private static async Task AssertServes(Uri address, string site)
    {
        using var http = new HttpClient { BaseAddress = address };
        foreach (var path in new[] { "version/999/1/android/version.json", "version/999/1/android/version.json.sig", "force/999/1.0.1/android/files.json" })
            Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(site, path)), await http.GetByteArrayAsync(path));

        using var range = new HttpRequestMessage(HttpMethod.Get, "force/999/1.0.1/android/a.ab");
        // An HTTP range includes its last byte, so 1000 to 1999 is 1000 bytes, the same as the
        // slice 1000..2000 with its exclusive end.
        range.Headers.Range = new RangeHeaderValue(1000, 1999);
        using var partial = await http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal((await File.ReadAllBytesAsync(Path.Combine(site, "force/999/1.0.1/android/a.ab")))[1000..2000], await partial.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("force/999/1.0.1/android/missing.ab")).StatusCode);
    }

    [Fact]
    public async Task TheUpdateServerServesAPublishedFolder()
    {
        using var temp = new TempFolder();
        var site = PublishSite(temp);
        await using var server = UpdateServer.Start(site);
        await AssertServes(server.Address, site);
    }

    [NginxFact]
    public async Task NginxServesAPublishedFolderAlike()
    {
        using var temp = new TempFolder();
        var site = PublishSite(temp);
        using var nginx = NginxServer.Start(site);
        await AssertServes(nginx.Address, site);
    }
}
