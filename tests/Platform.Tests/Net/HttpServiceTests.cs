/*
 * Sends real requests to a loopback server, or to files on disk, and checks how each kind of
 * answer ends. A test sets up its response, starts a get through World.Http and waits in Finish
 * until the request is done. No test steps the world, so a request has to complete without frames
 * being run. Failures arrive in Error rather than as exceptions; a transfer that breaks off, is
 * refused or passes a limit leaves Bytes empty, while an error status keeps its body.
 */
using System.IO.Compression;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Platform.Storage;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Net;

public sealed class HttpServiceTests
{
    /// <summary>
    /// Waits for success and failure alike, so callers have to check Error themselves.
    /// </summary>
    private static HttpGet Finish(World world, HttpGet get)
    {
        Wait.Until(() => get.IsDone, "request " + get.Url);
        return get;
    }

    [Fact]
    public void ASuccessfulGetDeliversBodyStatusAndFullProgress()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Ok("version 1.2.3"));
        using var world = new World();

        var get = Finish(world, world.Http.Get(server.BaseUrl + "version.json?x=1"));

        Assert.Null(get.Error);
        Assert.Equal(200, get.StatusCode);
        Assert.Equal("version 1.2.3", get.Text);
        Assert.Equal(1f, get.Progress);
        // The server sees the path together with its query, so the query must not be dropped on
        // the way.
        Assert.Equal("/version.json?x=1", server.Requests.Take());
    }

    [Fact]
    public void AnErrorStatusKeepsTheBodyAndNamesTheStatus()
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(404, "gone"u8.ToArray()));
        using var world = new World();

        var get = Finish(world, world.Http.Get(server.BaseUrl + "missing.ab"));

        Assert.Equal(404, get.StatusCode);
        // A 404 is a complete answer: Error is set, yet status and body stay readable.
        Assert.Contains("404", get.Error);
        Assert.Equal("gone", get.Text);
    }

    [Fact]
    public void AStalledServerHitsTheReadTimeout()
    {
        // The server holds back even the headers for 30 s, so the 200 ms read timeout has to cover
        // the wait for them too.
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Ok("late") with { StallBeforeHeaders = TimeSpan.FromSeconds(30) });
        using var world = new World(new WorldOptions { Http = new HttpOptions { ReadTimeout = TimeSpan.FromMilliseconds(200) } });

        var get = Finish(world, world.Http.Get(server.BaseUrl + "slow"));

        Assert.StartsWith("Timed out", get.Error);
        Assert.Empty(get.Bytes);
    }

    [Fact]
    public void AConnectionCutMidBodyIsAnError()
    {
        // Only 100 of the 1000 announced bytes are sent. The part that came must not pass for a
        // whole body.
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(200, new byte[100]) { DeclaredLength = 1000 });
        using var world = new World();

        var get = Finish(world, world.Http.Get(server.BaseUrl + "cut"));

        Assert.NotNull(get.Error);
        Assert.Empty(get.Bytes);
    }

    /// <summary>
    /// Here br fails because that encoding is not accepted at all, as the next test shows, while
    /// gzip fails because the bytes do not decode.
    /// </summary>
    [Theory]
    [InlineData("gzip")]
    [InlineData("br")]
    [InlineData("deflate")]
    public void AGarbageCompressedBodyEndsWithAnError(string encoding)
    {
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on every run of the same runtime.
        new Random(1).NextBytes(garbage);
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(200, garbage) { Headers = [$"Content-Encoding: {encoding}"] });
        using var world = new World();

        var get = Finish(world, world.Http.Get(server.BaseUrl + "packed"));

        Assert.NotNull(get.Error);
        Assert.Contains("/packed", get.Error);
        Assert.Empty(get.Bytes);
    }

    [Fact]
    public void AGzipBodyIsDecodedAndAnEncodingNeverOfferedIsRefused()
    {
        // Only /gzip gets a real gzip body. The other answer merely claims br in its header, which
        // is enough to be refused.
        using var server = new LoopbackHttpServer(target => target == "/gzip"
            ? new LoopbackResponse(200, Gzipped(1000)) { Headers = ["Content-Encoding: gzip"] }
            : new LoopbackResponse(200, new byte[10]) { Headers = ["Content-Encoding: br"] });
        using var world = new World();

        var gzip = Finish(world, world.Http.Get(server.BaseUrl + "gzip"));
        var br = Finish(world, world.Http.Get(server.BaseUrl + "br"));

        Assert.Null(gzip.Error);
        Assert.Equal(new byte[1000], gzip.Bytes);
        Assert.StartsWith("Unsupported Content-Encoding br", br.Error);
    }

    private static byte[] Gzipped(int zeros)
    {
        using var memory = new MemoryStream();
        // The gzip stream has to be closed before the bytes are taken, since it writes its last
        // block and trailer on closing. ToArray still works on the memory stream that this closes
        // as well.
        using (var gzip = new GZipStream(memory, CompressionLevel.SmallestSize)) gzip.Write(new byte[zeros]);
        return memory.ToArray();
    }

    /// <summary>
    /// The name in each row goes into the failure message. The 64 MB of zeros pack to far less than
    /// the 1 MiB limit, so that row passes only if the inflated bytes are counted. The last row is
    /// well under 1 MiB and one byte over its own MaxBytes of 4999.
    /// </summary>
    public static TheoryData<string, LoopbackResponse, HttpGetOptions?> OverLongBodies => new()
    {
        { "endless chunked body", new LoopbackResponse(200, new byte[8192]) { EndlessChunks = true }, null },
        { "a few KB inflating to 64 MB", new LoopbackResponse(200, Gzipped(64 << 20)) { Headers = ["Content-Encoding: gzip"] }, null },
        { "announced beyond the limit", new LoopbackResponse(200, new byte[10]) { DeclaredLength = int.MaxValue }, null },
        { "longer than the listed size", new LoopbackResponse(200, new byte[5000]), new HttpGetOptions { MaxBytes = 4999 } },
    };

    [Theory]
    [MemberData(nameof(OverLongBodies))]
    public void ABodyBeyondItsLimitFailsWithoutBeingKept(string what, LoopbackResponse response, HttpGetOptions? options)
    {
        const long limit = 1 << 20;
        using var server = new LoopbackHttpServer(_ => response);
        using var world = new World(new WorldOptions { Http = new HttpOptions { MaxResponseBytes = limit } });

        var get = Finish(world, world.Http.Get(server.BaseUrl + "big", options));

        // The word is looked for so that another failure, such as a cut connection, does not pass
        // for the limit.
        Assert.True(get.Error?.Contains("limit", StringComparison.Ordinal), what + ": " + get.Error);
        Assert.Empty(get.Bytes);
        // The 64 KiB on top leave room for the read that crosses the limit; the endless body must
        // be stopped about there.
        Assert.InRange(get.ReceivedBytes, 0, limit + 64 * 1024);
    }

    [Fact]
    public void ATricklingBodyEndsAtTheRequestDeadline()
    {
        // Data every 10 ms keeps the 30 s read timeout from ever being reached, so a read timeout
        // alone would let this body drag on.
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(200, "x"u8.ToArray()) { DeclaredLength = 1000, TrickleEvery = TimeSpan.FromMilliseconds(10) });
        var http = new HttpOptions { ReadTimeout = TimeSpan.FromSeconds(30), RequestDeadline = TimeSpan.FromMinutes(30) };
        using var world = new World(new WorldOptions { Http = http });

        // The request's own 300 ms takes the place of the world's 30 minutes, and the message
        // gives it as 0.3 s.
        var get = Finish(world, world.Http.Get(server.BaseUrl + "trickle", new HttpGetOptions { Deadline = TimeSpan.FromMilliseconds(300) }));

        Assert.StartsWith("Deadline of 0.3 s passed", get.Error);
        Assert.InRange(get.ReceivedBytes, 0, 999);
        Assert.Empty(get.Bytes);
    }

    [Fact]
    public void ABodySlowerThanItsFloorIsCutAfterOneWindow_WhileAFastOneUnderTheSameFloorIsWhole()
    {
        var body = new byte[256 * 1024];
        using var server = new LoopbackHttpServer(target => target == "/fast"
            ? new LoopbackResponse(200, body)
            : new LoopbackResponse(200, "x"u8.ToArray()) { DeclaredLength = 1000, TrickleEvery = TimeSpan.FromMilliseconds(10) });
        // No deadline or read time-out comes near: only the floor can end the trickle.
        var http = new HttpOptions { ReadTimeout = TimeSpan.FromSeconds(30), RequestDeadline = TimeSpan.FromMinutes(30), RateWindow = TimeSpan.FromMilliseconds(200) };
        using var world = new World(new WorldOptions { Http = http });
        // 1000 bytes/s judged over a window of 200 ms asks for about 200 bytes per window. Both
        // requests use the same floor, so only the server's pace tells them apart.
        var floor = new HttpGetOptions { MinBytesPerSecond = 1000 };

        var slow = Finish(world, world.Http.Get(server.BaseUrl + "trickle", floor));
        var fast = Finish(world, world.Http.Get(server.BaseUrl + "fast", floor));

        Assert.StartsWith("Slower than 1000 bytes/s", slow.Error);
        // The message closes with the address in brackets, so a log shows which request was slow.
        Assert.EndsWith(server.BaseUrl + "trickle)", slow.Error);
        Assert.Empty(slow.Bytes);
        Assert.Null(fast.Error);
        Assert.Equal(body.Length, fast.Bytes.Length);
    }

    [Fact]
    public void FileAndPackageUrlsAreAnsweredFromDisk()
    {
        var package = Directory.CreateTempSubdirectory("tamber-pkg-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(package, "assets"));
            File.WriteAllText(Path.Combine(package, "assets", "a.txt"), "inside");
            using var world = new World(new WorldOptions { PackagePath = package });
            // The jar address is built from the path the world itself reports; what follows "!/"
            // is the path inside the package.
            var root = world.Folders.PackagePath;

            var fromPackage = Finish(world, world.Http.Get("jar:file://" + root + "!/assets/a.txt"));
            var fromDisk = Finish(world, world.Http.Get("file://" + Path.Combine(package, "assets", "a.txt")));
            var missing = Finish(world, world.Http.Get("file://" + Path.Combine(package, "none.txt")));

            // Answers from disk carry status 200 as a server's would, so callers need no separate
            // case for them.
            Assert.Equal((200, "inside"), (fromPackage.StatusCode, fromPackage.Text));
            Assert.Equal((200, "inside"), (fromDisk.StatusCode, fromDisk.Text));
            Assert.Contains("none.txt", missing.Error);
        }
        finally
        {
            // The world is disposed at the end of the try block, before its package folder is
            // deleted.
            Directory.Delete(package, recursive: true);
        }
    }
}
