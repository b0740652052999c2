/*
 * Starts UpdateServer on temporary folders and checks its answers over real loopback connections.
 * Most tests go through HttpClient, one writes raw requests to a TcpClient, and the echo test uses
 * ClientWebSocket. Together they cover whole files, ranges and validators, caching headers,
 * replaced files, paths and links that lead out of the folder, injected faults and the optional
 * echo socket. Each test makes its own folder and server, so only the constant body s_body is
 * shared.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Tamber.Content.Publishing;
using Tamber.Content.Serving;

namespace Tamber.Content.Tests.Serving;

public sealed class UpdateServerTests
{
    /// <summary>
    /// The values repeat every 256 bytes, so a range that starts a few bytes off gives different
    /// content: index 4000 holds 160, index 4001 holds 161.
    /// </summary>
    private static readonly byte[] s_body = Enumerable.Range(0, 10_000).Select(i => (byte)i).ToArray();

    [Fact]
    public async Task ServesWholeFilesRangesAndValidatorsAndLogsEachRequest()
    {
        using var temp = new TempFolder();
        temp.Write("site/9/android/a.ab", s_body);
        var lines = new List<string>();
        // The log callback can run on a server thread while the test reads the list, so both sides
        // take the lock.
        await using var server = UpdateServer.Start(temp.Combine("site"), requestLog: l => { lock (lines) lines.Add(l); });
        Assert.Equal("127.0.0.1", server.Address.Host);
        using var http = new HttpClient { BaseAddress = server.Address };

        using var whole = await http.GetAsync("9/android/a.ab");
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(s_body.Length, whole.Content.Headers.ContentLength);
        Assert.Equal(s_body, await whole.Content.ReadAsByteArrayAsync());
        Assert.NotNull(whole.Headers.ETag);
        Assert.NotNull(whole.Content.Headers.LastModified);

        using var rangeRequest = new HttpRequestMessage(HttpMethod.Get, "9/android/a.ab");
        // A range without an end runs to the last byte, here 6000 of the 10000 bytes.
        rangeRequest.Headers.Range = new RangeHeaderValue(4000, null);
        using var range = await http.SendAsync(rangeRequest);
        Assert.Equal(HttpStatusCode.PartialContent, range.StatusCode);
        Assert.Equal(s_body[4000..], await range.Content.ReadAsByteArrayAsync());

        using var again = new HttpRequestMessage(HttpMethod.Get, "9/android/a.ab");
        // Sending back the ETag of the first answer asks for the file only if it has changed; it
        // has not, so the answer is 304.
        again.Headers.IfNoneMatch.Add(whole.Headers.ETag!);
        Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(again)).StatusCode);

        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("9/android/missing.ab")).StatusCode);
        lock (lines)
        {
            // The four requests are the whole file, the range, the conditional one and the missing
            // file. Each answer is awaited before the next request, so index 0 is the whole file
            // and index 3 the miss.
            Assert.Equal(4, lines.Count);
            Assert.StartsWith("GET /9/android/a.ab 200 10000 B", lines[0]);
            Assert.StartsWith("GET /9/android/missing.ab 404", lines[3]);
        }
    }

    /// <summary>
    /// The targets climb with plain dots, encoded dots, encoded dots and slash, and from inside an
    /// existing subfolder; the last two try to pass as an absolute path, with a doubled or an
    /// encoded slash.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E%2Fsecret.txt")]
    [InlineData("/sub/..%2f..%2fsecret.txt")]
    [InlineData("//secret.txt")]
    [InlineData("/%2Ftmp%2Fsecret.txt")]
    public async Task NoRequestReachesOutsideTheFolder(string target)
    {
        using var temp = new TempFolder();
        // The file lies directly beside the served folder, so a single step up would reach it.
        temp.Write("secret.txt", Encoding.ASCII.GetBytes("secret"));
        temp.Write("site/sub/inside.txt", Encoding.ASCII.GetBytes("inside"));
        await using var server = UpdateServer.Start(temp.Combine("site"));

        // A raw request: HttpClient would tidy the path before sending it.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Address.Host, server.Address.Port);
        var stream = tcp.GetStream();
        // "Connection: close" makes the server end the connection after its answer; without it
        // ReadToEndAsync would keep waiting for more.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.ASCII).ReadToEndAsync();

        // Only the part after the first blank line is the body; an answer without one counts as
        // empty.
        Assert.DoesNotContain("secret", answer.Split("\r\n\r\n", 2).ElementAtOrDefault(1) ?? "");
        // Either status will do: a target may be rejected as malformed or simply not found.
        Assert.Matches("^HTTP/1.1 (400|404)", answer);
    }

    [Fact]
    public async Task EachFileIsSentWithTheCacheControlOfItsFoldersRule_AndAFolderWithoutRulesWithNone()
    {
        using var temp = new TempFolder();
        temp.Write("site/force/999/1.0.1/android/a.ab", s_body);
        temp.Write("site/version/999/1/android/version.json", Encoding.ASCII.GetBytes("{}"));
        // The rules travel as a file inside the served folder, and that is where the server finds
        // them.
        temp.Write("site/" + CachePolicy.FileName, Encoding.UTF8.GetBytes(CachePolicy.UpdateFolder.ToJson()));
        await using var server = UpdateServer.Start(temp.Combine("site"));
        using var http = new HttpClient { BaseAddress = server.Address };

        // The query must affect neither the file lookup nor the choice of rule.
        using var content = await http.GetAsync("force/999/1.0.1/android/a.ab?0123ABCD");
        Assert.Equal(CachePolicy.Forever, content.Headers.CacheControl?.ToString());
        using var document = await http.GetAsync("version/999/1/android/version.json?638000");
        Assert.Equal(CachePolicy.Revalidate, document.Headers.CacheControl?.ToString());
        using var revalidate = new HttpRequestMessage(HttpMethod.Get, "version/999/1/android/version.json");
        revalidate.Headers.IfNoneMatch.Add(document.Headers.ETag!);
        using var notModified = await http.SendAsync(revalidate);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
        // A 304 has to repeat the header, so that a client renewing its copy also learns the rule
        // for it.
        Assert.Equal(CachePolicy.Revalidate, notModified.Headers.CacheControl?.ToString());
        using var missing = await http.GetAsync("force/999/1.0.1/android/missing.ab");
        // The path matches the folder whose files are kept forever, but a miss must not carry that
        // rule, or a client could hold on to the 404 after the file appears.
        Assert.Null(missing.Headers.CacheControl);

        File.Delete(temp.Combine("site", CachePolicy.FileName));
        // A second server is started after the rules file is deleted, so the result does not
        // depend on when the first one read it.
        await using var plain = UpdateServer.Start(temp.Combine("site"));
        using var none = await new HttpClient { BaseAddress = plain.Address }.GetAsync("force/999/1.0.1/android/a.ab");
        Assert.Equal(HttpStatusCode.OK, none.StatusCode);
        Assert.Null(none.Headers.CacheControl);
    }

    [Fact]
    public async Task AFileReplacedWhileServedIsServedAnew_EvenAtTheSameSize()
    {
        using var temp = new TempFolder();
        var path = temp.Write("site/version.json", Encoding.ASCII.GetBytes("{\"v\":1}"));
        await using var server = UpdateServer.Start(temp.Combine("site"));
        using var http = new HttpClient { BaseAddress = server.Address };
        Assert.Equal("{\"v\":1}", await http.GetStringAsync("version.json"));

        // As publish replaces a document: another file renamed over it.
        var next = temp.Write("next.json", Encoding.ASCII.GetBytes("{\"v\":2}"));
        // Both documents are 7 bytes long and may be written within the same clock tick. Setting
        // the time one second ahead makes sure that the replacement differs from the old file in
        // its timestamp.
        File.SetLastWriteTimeUtc(next, File.GetLastWriteTimeUtc(path).AddSeconds(1));
        File.Move(next, path, overwrite: true);
        Assert.Equal("{\"v\":2}", await http.GetStringAsync("version.json"));
        // A deleted file must give 404 at once, even though the server has just sent its content.
        File.Delete(path);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("version.json")).StatusCode);
    }

    [Fact]
    public async Task ALinkLeadingOutOfTheFolderIsRefused_WhileALinkWithinItIsServed()
    {
        using var temp = new TempFolder();
        temp.Write("secret/key.txt", Encoding.ASCII.GetBytes("secret"));
        temp.Write("site/real/inside.txt", Encoding.ASCII.GetBytes("inside"));
        File.CreateSymbolicLink(temp.Combine("site", "out.txt"), temp.Combine("secret", "key.txt"));
        // Relative link targets resolve from the folder that holds the link, so this one leads
        // from site to the secret folder beside it.
        Directory.CreateSymbolicLink(temp.Combine("site", "outdir"), "../secret");
        // The first step, to site/outdir, stays inside the folder and only the second leaves it,
        // so checking one step of the chain would not be enough.
        Directory.CreateSymbolicLink(temp.Combine("site", "real", "hop"), "../outdir");
        Directory.CreateSymbolicLink(temp.Combine("site", "within"), "real");
        // A link to itself never resolves to a file; the server must answer 404 and carry on, as
        // the later request for within/inside.txt shows.
        File.CreateSymbolicLink(temp.Combine("site", "loop"), temp.Combine("site", "loop"));
        var lines = new List<string>();
        await using var server = UpdateServer.Start(temp.Combine("site"), requestLog: l => { lock (lines) lines.Add(l); });
        using var http = new HttpClient { BaseAddress = server.Address };

        foreach (var path in new[] { "out.txt", "outdir/key.txt", "real/hop/key.txt", "loop" })
        {
            using var refused = await http.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
            Assert.DoesNotContain("secret", await refused.Content.ReadAsStringAsync());
        }
        Assert.Equal("inside", await http.GetStringAsync("within/inside.txt"));
        lock (lines) Assert.StartsWith("GET /out.txt 404 0 B", lines[0]);
    }

    [Fact]
    public async Task InjectedFaultsFailOrCutResponses()
    {
        using var temp = new TempFolder();
        temp.Write("a.ab", s_body);

        // A rate of 1 fails every request, so the outcome does not depend on chance.
        await using (var failing = UpdateServer.Start(temp.Path, faults: new ServeFaults { FailureRate = 1 }))
        {
            using var http = new HttpClient { BaseAddress = failing.Address };
            Assert.Equal(HttpStatusCode.InternalServerError, (await http.GetAsync("a.ab")).StatusCode);
        }

        await using var cutting = UpdateServer.Start(temp.Path, faults: new ServeFaults { CutAfterBytes = 1000 });
        using var client = new HttpClient { BaseAddress = cutting.Address };
        var read = new MemoryStream();
        // The cut may land before the headers are out or in the body: either way the request fails.
        await Assert.ThrowsAsync<HttpRequestException>(async () =>
        {
            // Returning once the headers are read leaves the body to be streamed into the buffer,
            // so the bytes that arrived before the cut can be counted. The announced length is
            // still the full 10000, which is how the client notices the missing rest.
            using var response = await client.GetAsync("a.ab", HttpCompletionOption.ResponseHeadersRead);
            Assert.Equal(s_body.Length, response.Content.Headers.ContentLength);
            await response.Content.CopyToAsync(read);
        });
        // Fewer than 1000 bytes is fine, even none, since the connection may break before the
        // client has read what was sent.
        Assert.True(read.Length <= 1000, $"read {read.Length} bytes of a body cut after 1000");
    }

    [Fact]
    public void AMissingFolderOrABadAddressIsRefusedByName()
    {
        using var temp = new TempFolder();
        var missing = temp.Combine("nope");
        Assert.Contains(missing, Assert.Throws<DirectoryNotFoundException>(() => UpdateServer.Start(missing)).Message);
        // The host must be an IP address; a name is refused even when it would resolve to the
        // loopback address.
        Assert.Contains("localhost", Assert.Throws<ArgumentException>(() => UpdateServer.Start(temp.Path, host: "localhost")).Message);
    }

    [Fact]
    public async Task WithEchoTheServerSendsEveryWebSocketMessageBack_RefusesOneTooBig_AndWithoutItHasNoSocket()
    {
        using var temp = new TempFolder();
        temp.Write("site/a.txt", s_body);
        await using var server = UpdateServer.Start(temp.Combine("site"), echo: true);
        var echo = new UriBuilder(server.Address) { Scheme = "ws", Path = "/echo" }.Uri;
        // One limit for all socket calls, so that a reply that never comes fails the test and does
        // not hang it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));

        using (var client = new System.Net.WebSockets.ClientWebSocket())
        {
            await client.ConnectAsync(echo, timeout.Token);
            // Two messages on one connection show that the socket stays open after a reply. The
            // second has 9 characters but 13 bytes in UTF-8, so a mix-up of the two counts would
            // show.
            foreach (var text in new[] { "hello", "你好, twice" })
            {
                await client.SendAsync(Encoding.UTF8.GetBytes(text), System.Net.WebSockets.WebSocketMessageType.Text, true, timeout.Token);
                var buffer = new byte[256];
                var got = await client.ReceiveAsync(buffer, timeout.Token);
                Assert.Equal(text, Encoding.UTF8.GetString(buffer, 0, got.Count));
            }
            await client.CloseAsync(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
            // CloseStatus is the status received from the server, so this checks its half of the
            // closing handshake.
            Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, client.CloseStatus);
        }

        using (var client = new System.Net.WebSockets.ClientWebSocket())
        {
            await client.ConnectAsync(echo, timeout.Token);
            // One byte over the limit, the smallest message that must be refused.
            await client.SendAsync(new byte[EchoSocket.MaxMessageBytes + 1], System.Net.WebSockets.WebSocketMessageType.Binary, true, timeout.Token);
            // The next thing received is the close frame itself, not an echo, and its status gives
            // the reason.
            var got = await client.ReceiveAsync(new byte[16], timeout.Token);
            Assert.Equal(System.Net.WebSockets.WebSocketMessageType.Close, got.MessageType);
            Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.MessageTooBig, client.CloseStatus);
        }

        await using var plain = UpdateServer.Start(temp.Combine("site"));
        using var refused = new System.Net.WebSockets.ClientWebSocket();
        // Without the echo option the server does not accept the upgrade, which the client reports
        // as an exception while connecting.
        await Assert.ThrowsAsync<System.Net.WebSockets.WebSocketException>(() =>
            refused.ConnectAsync(new UriBuilder(plain.Address) { Scheme = "ws", Path = "/echo" }.Uri, timeout.Token));
    }
}
