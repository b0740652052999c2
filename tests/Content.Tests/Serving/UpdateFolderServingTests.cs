/*
 * Publishes a small forced update into a temporary folder, then reads it back over HTTP and
 * compares each answer with the bytes on disk. PublishSite writes the content and the manifest and
 * runs the publisher, and AssertServes makes the same requests to whichever address it gets. That
 * address is UpdateServer, a plain nginx, or an nginx edge in front of an nginx origin, both run
 * from the configuration that the publish command wrote. The last tests cover listen addresses and
 * folder paths that must be refused before they reach such a configuration.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tamber.Content.Publishing;
using Tamber.Content.Serving;
using Tamber.Content.Tests.Tools;
using Tamber.TestSupport;
using Tamber.Tools;

namespace Tamber.Content.Tests.Serving;

/// <summary>A published update folder reads the same from a production server (nginx) as from our own.</summary>
public sealed class UpdateFolderServingTests
{
    /// <summary>
    /// The base address only has to be well formed here: tests using this overload send their
    /// requests to the address of the server they start, if they start one.
    /// </summary>
    private static string PublishSite(TempFolder temp) => PublishSite(temp, new Uri("http://127.0.0.1:1/"));

    private static string PublishSite(TempFolder temp, Uri address)
    {
        temp.Write("content/forced/a.ab", Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
        // The "forced" entry names the folder beside the manifest, and the version becomes a path
        // segment, so content/forced/a.ab is published as force/999/1.0.1/android/a.ab.
        temp.Write("content/publish.json", Encoding.UTF8.GetBytes("""{ "forced": { "version": "1.0.1", "files": ["forced"] } }"""));
        var source = PublishSource.Read(temp.Combine("content", "publish.json"));
        var site = temp.Combine("site");
        // A fresh key pair per call is enough, because the tests compare the signature file byte
        // for byte and never verify it.
        UpdatePublisher.Publish(source, PublishVersions.From(source), site, address,
            DocumentSigner.FromText(DocumentSigner.NewKeyPair().PrivateKey));
        return site;
    }

    /// <summary>The folder's files, ranges and misses; <paramref name="withCaching"/>: with the Cache-Control of its caching rules.</summary>
    private static async Task AssertServes(Uri address, string site, bool withCaching = true)
    {
        // Request paths below have no leading slash, so they resolve under the base path as well,
        // such as /game/cdn/; a leading slash would drop it.
        using var http = new HttpClient { BaseAddress = address };
        if (withCaching)
        {
            using (var document = await http.GetAsync("version/999/1/android/version.json"))
                Assert.Equal(CachePolicy.Revalidate, document.Headers.CacheControl?.ToString());
            using var content = await http.GetAsync("force/999/1.0.1/android/a.ab");
            Assert.Equal(CachePolicy.Forever, content.Headers.CacheControl?.ToString());
        }
        foreach (var path in new[] { "version/999/1/android/version.json", "version/999/1/android/version.json.sig", "force/999/1.0.1/android/files.json" })
            Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(site, path)), await http.GetByteArrayAsync(path));

        using var range = new HttpRequestMessage(HttpMethod.Get, "force/999/1.0.1/android/a.ab");
        // Both ends of an HTTP range are inclusive, so 1000 to 1999 is 1000 bytes and matches the
        // slice [1000..2000], whose end is exclusive.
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
        await AssertServes(nginx.Address, site, withCaching: false);
    }

    [NginxFact]
    public async Task TheNginxOriginAndEdgeThatPublishWritesServeTheFolderAtTheBaseAddressPath()
    {
        using var temp = new TempFolder();
        // The ports are picked before publishing because the edge port is part of the base
        // address.
        int originPort = LoopbackPorts.Free(), edgePort = LoopbackPorts.Free();
        var address = new Uri($"http://127.0.0.1:{edgePort}/game/cdn/");
        // This call also writes the publish.json that the command below reads; the command then
        // publishes into the same site folder.
        PublishSite(temp, address);
        var conf = temp.Combine("nginx");
        var run = Tool.Run("publish", temp.Combine("content", "publish.json"), "--out", temp.Combine("site"), "--base-url", address.ToString(),
            "--nginx-conf", conf, "--origin-listen", $"127.0.0.1:{originPort}", "--edge-cache", temp.Combine("edge-cache"));
        Assert.True(run.Code == 0, run.Error);
        // No --edge-listen is given, so the port must come from --base-url. This check also
        // guarantees that the Replace below finds its text.
        Assert.Contains($"listen {edgePort};", File.ReadAllText(Path.Combine(conf, NginxConfig.EdgeFile)));

        using var origin = NginxServer.StartWith(originPort, _ => File.ReadAllText(Path.Combine(conf, NginxConfig.OriginFile)));
        // Narrows the edge to the loopback interface for the test.
        using var edge = NginxServer.StartWith(edgePort, _ => File.ReadAllText(Path.Combine(conf, NginxConfig.EdgeFile)).Replace($"listen {edgePort};", $"listen 127.0.0.1:{edgePort};"));
        await AssertServes(address, temp.Combine("site"));
        // AssertServes asks for a.ab twice, first whole and then as a range. The edge cache starts
        // empty, so the hit can only be the second request, answered without the origin.
        Assert.Contains(edge.AccessLog, line => line.StartsWith("/game/cdn/force/999/1.0.1/android/a.ab ", StringComparison.Ordinal) && line.EndsWith(" HIT", StringComparison.Ordinal));
    }

    /// <summary>
    /// 99999 is above the highest port, 65535, and "a b" has a space in the host.
    /// </summary>
    [Theory]
    [InlineData("--edge-listen", "localhost:99999")]
    [InlineData("--origin-listen", "a b:80")]
    public void AListenAddressThatIsNotOneIsAUsageErrorNamingTheOption(string option, string value)
    {
        using var temp = new TempFolder();
        PublishSite(temp);
        var run = Tool.Run("publish", temp.Combine("content", "publish.json"), "--out", temp.Combine("site"), "--base-url", "http://127.0.0.1:1/", "--nginx-conf", temp.Combine("nginx"), option, value);
        Assert.Equal(TamberCli.UsageError, run.Code);
        Assert.Contains($"{option}: '{value}' is not a port or a host and port", run.Error);
    }

    [Fact]
    public void AFolderWhosePathWouldBreakTheConfigurationIsRefusedByName()
    {
        // The quote could end a quoted string in the configuration, and the text after the
        // semicolon would then be read as a directive of its own.
        var error = Assert.Throws<ArgumentException>(() => NginxConfig.Origin(CachePolicy.UpdateFolder, "/srv/site\"; root /etc", "127.0.0.1:8081")).Message;
        Assert.Contains("update folder", error);
    }
}
