/*
 * Runs ABDownLoader against a loopback HTTP server and checks what it delivers, stores, reports
 * and logs. Make builds the fixture and points the singleton at the server; each test then calls
 * Load and steps frames with StepUntil until the awaited effect appears. A bundle is handed to its
 * callbacks before its file is stored by a separate writer, so a test about the file waits for the
 * written list or for IsFree, not for the callback. The loader is one shared instance, which is
 * why tests keep the fixture in a using variable even where they don't need its name.
 */
using Tamber.Content.Payloads;
using Tamber.Formats.Names;
using Tamber.Platform.Archives;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Bundles;

public sealed class ABDownLoaderTests
{
    /// <summary>
    /// The one server has weight 1, so every download goes to it, and each finished store adds its
    /// name to the returned list. The fixture is handed over undisposed: the caller has to dispose
    /// it.
    /// </summary>
    private static (BundleFixture F, List<string> Written) Make(LoopbackHttpServer server, HttpOptions? http = null)
    {
        var f = new BundleFixture(new WorldOptions { Http = http ?? new HttpOptions() });
        var written = new List<string>();
        ABDownLoader.Singleton.SetDownLoadServers([new UrlEntry(server.BaseUrl, 1)]);
        ABDownLoader.Singleton.OnWriteComplete = written.Add;
        return (f, written);
    }

    /// <summary>
    /// Each path outside /missing answers with a valid bundle holding one entry, "x", with the
    /// given text, so a test can ask for names of its own choice.
    /// </summary>
    private static LoopbackHttpServer Serving(string text) => new(target =>
        target.StartsWith("/missing", StringComparison.Ordinal) ? new LoopbackResponse(404, "no"u8.ToArray()) : new LoopbackResponse(200, BundleFixture.Bundle(("x", text))));

    [Fact]
    public void ASuccessfulDownloadIsDeliveredStoredAsReceivedAndReported()
    {
        using var server = Serving("from server");
        var (f, written) = Make(server);
        using var _ = f;
        AssetArchive? bundle = null;

        ABDownLoader.Singleton.Load("ui/icons", (_, b) => bundle = b, 7, important: true);
        // Load only queues or starts the work, so the loader counts as busy before the first frame
        // is stepped.
        Assert.False(ABDownLoader.Singleton.IsFree);
        f.StepUntil(() => written.Count == 1, "the stored file");

        Assert.Equal("from server", BundleFixture.TextOf(bundle!));
        // The request is made of the name, the extension .ab and the version as the query.
        Assert.Equal("/ui/icons.ab?7", server.Requests.Take());
        // The stored file has the length of the bundle as sent, so it is kept in its wrapped form
        // and not as the opened archive.
        Assert.Equal(BundleFixture.Bundle(("x", "from server")).Length, new FileInfo(PathUtil.GetBackABPath("ui/icons")).Length);
        Assert.Equal(["ui/icons"], written);
        // The loader is free only once the store is done too, not at the moment of delivery.
        Assert.True(ABDownLoader.Singleton.IsFree);
    }

    /// <summary>
    /// Four ways to fail: a 404 status, 10 bytes where 5000 were announced, headers that stall for
    /// 30 s against a read timeout of 300 ms, and a body without end that passes the limit of 1
    /// &lt;&lt; 20 bytes after 128 chunks of 8192.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("cut")]
    [InlineData("slow")]
    [InlineData("endless")]
    public void AFailedDownloadCallsBackWithNullAndWritesNothing(string name)
    {
        using var server = new LoopbackHttpServer(target => target switch
        {
            _ when target.StartsWith("/missing", StringComparison.Ordinal) => new LoopbackResponse(404, "no"u8.ToArray()),
            _ when target.StartsWith("/cut", StringComparison.Ordinal) => new LoopbackResponse(200, new byte[10]) { DeclaredLength = 5000 },
            _ when target.StartsWith("/endless", StringComparison.Ordinal) => new LoopbackResponse(200, new byte[8192]) { EndlessChunks = true },
            _ => LoopbackResponse.Ok("late") with { StallBeforeHeaders = TimeSpan.FromSeconds(30) },
        });
        // An unlisted bundle may bring up to the general limit, received to disk and cut there.
        var (f, written) = Make(server, new HttpOptions { ReadTimeout = TimeSpan.FromMilliseconds(300), MaxResponseBytes = 1 << 20 });
        using var _ = f;
        // A separate flag is needed because null is the expected bundle and could not be told from
        // no answer yet.
        var answered = false;
        AssetArchive? bundle = null;

        ABDownLoader.Singleton.Load(name, (_, b) => { answered = true; bundle = b; }, 1, important: true);
        f.StepUntil(() => answered, "the failure callback");
        // Extra frames after the answer let a wrongly queued store or report come to light.
        f.World.Step(5, 0.02);

        Assert.Null(bundle);
        Assert.Empty(written);
        Assert.False(File.Exists(PathUtil.GetBackABPath(name)));
        Assert.True(ABDownLoader.Singleton.IsFree);
        Assert.Contains(f.Errors, e => e.EndsWith(name, StringComparison.Ordinal));
        // The folder for partial files may not exist at all, which counts as clean just as an
        // empty one does.
        var partials = PathUtil.GetPartialFolder(ABDownLoader.PartialKind);
        Assert.True(!Directory.Exists(partials) || Directory.GetFiles(partials).Length == 0, "a partial file was left");
    }

    /// <summary>
    /// Each body arrives with status 200, so only its length or content can give it away. The first
    /// is noise, the second a well-formed payload around plain text, and the third lacks its last
    /// 40 bytes while announcing the full length.
    /// </summary>
    public static TheoryData<string, LoopbackResponse> UnverifiableBodies()
    {
        var random = new byte[3000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(random);
        return new()
        {
            { "random bytes", new LoopbackResponse(200, random) },
            { "a payload that is not an archive", new LoopbackResponse(200, PayloadWriter.Encrypt("not an archive"u8.ToArray(), BundleFixture.TextKey, Keys.Main.PrivateKey)) },
            { "a body shorter than announced", new LoopbackResponse(200, BundleFixture.Bundle(("x", "new"))[..^40]) { DeclaredLength = BundleFixture.Bundle(("x", "new")).Length } },
        };
    }

    [Theory]
    [MemberData(nameof(UnverifiableBodies))]
    public void ADownloadThatDoesNotVerifyKeepsTheStoredFileAndVersion(string what, LoopbackResponse response)
    {
        using var server = new LoopbackHttpServer(_ => response);
        var (f, written) = Make(server);
        using var _ = f;
        // A working copy is in place beforehand. A bad download must leave it untouched, so the
        // new data may replace it only after it has been verified.
        var good = f.InBackground("icons.ab", BundleFixture.Bundle(("x", "good")));
        var answered = false;
        AssetArchive? bundle = null;

        ABDownLoader.Singleton.Load("icons", (_, b) => { answered = true; bundle = b; }, 2, important: true);
        f.StepUntil(() => answered, what);
        f.World.Step(1, 0.02);

        Assert.Null(bundle);
        // No report means that listeners of OnWriteComplete do not take the new version for
        // installed.
        Assert.Empty(written);
        Assert.Equal(BundleFixture.Bundle(("x", "good")).Length, new FileInfo(good).Length);
        Assert.True(ABDownLoader.Singleton.IsFree);
        Assert.Contains(f.Errors, e => e.Contains("icons", StringComparison.Ordinal));
    }

    /// <summary>Tampered answers before the good bundle; the listed digest is the good bundle's unless a case says otherwise.</summary>
    public static TheoryData<string, int, string?, int, bool> DigestCases() => new()
    {
        // case, tampered answers first, listed digest ("good", "none", "other version"), fetches, installed
        { "a right digest is installed", 0, "good", 1, true },
        { "a wrong answer is fetched again and installed once right", 2, "good", 3, true },
        { "a digest that never matches fails after the retries", 99, "good", 1 + FileDigest.MaxDigestRetries, false },
        { "lower-case digits count as a mismatch", 0, "lower", 1 + FileDigest.MaxDigestRetries, false },
        { "no digest is accepted as before", 1, "none", 1, true },
        { "a digest listed for another version does not apply", 1, "other version", 1, true },
    };

    /// <summary>
    /// The server gives the bad bundle for the first answers, as many as the case says, then the
    /// good one. With two bad answers, fetches 1 and 2 fail the digest and fetch 3 is installed, so
    /// three are expected. A digest that never matches costs the first fetch plus MaxDigestRetries
    /// more.
    /// </summary>
    [Theory]
    [MemberData(nameof(DigestCases))]
    public void ABundleWithAListedDigestIsUsedAndStoredOnlyWhenItsMd5Matches(string what, int tampered, string? listed, int fetches, bool installed)
    {
        var good = BundleFixture.Bundle(("x", "good"));
        // The same length as the good one, so only the digest tells them apart.
        var bad = BundleFixture.Bundle(("x", "evil"));
        var served = 0;
        // The counter is raised atomically because requests are answered outside the test's own
        // thread.
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(200, Interlocked.Increment(ref served) <= tampered ? bad : good));
        var (f, written) = Make(server);
        using var _ = f;
        // ToHexString gives upper-case digits, the form the loader compares with; the "lower" case
        // depends on that comparison being case-sensitive.
        var md5 = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(good));
        if (listed == "good") ABDownLoader.Singleton.SetListedDigest("icons.ab", 2, md5, good.Length);
        if (listed == "lower") ABDownLoader.Singleton.SetListedDigest("icons.ab", 2, md5.ToLowerInvariant(), good.Length);
        // Listed for version 1 while version 2 is loaded, so this digest must not be applied.
        if (listed == "other version") ABDownLoader.Singleton.SetListedDigest("icons.ab", 1, md5, good.Length);
        var answered = false;
        AssetArchive? bundle = null;

        ABDownLoader.Singleton.Load("icons", (_, b) => { answered = true; bundle = b; }, 2, important: true);
        // Waiting for IsFree as well as the answer matters: delivery comes before the store, and
        // the written list is filled only after it.
        f.StepUntil(() => answered && ABDownLoader.Singleton.IsFree, what);

        Assert.Equal(fetches, served);
        if (installed)
        {
            // Without a digest that applies, nothing tells the two bundles apart, so the first
            // answer is kept even when it is the bad one.
            Assert.Equal(listed is "none" or "other version" && tampered > 0 ? "evil" : "good", BundleFixture.TextOf(bundle!));
            Assert.Equal(["icons"], written);
        }
        else
        {
            Assert.Null(bundle);
            Assert.Empty(written);
            Assert.False(File.Exists(PathUtil.GetBackABPath("icons")));
            Assert.Contains(f.Errors, e => e.Contains("MD5校验多次失败", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The slash stays a separator while everything else is escaped. A percent sign becomes %25, so
    /// "%2e%2e" reaches the server as literal text and not as "..", and a question mark becomes
    /// %3F, so it can't start the query. The name ending in .png keeps its own extension and gets
    /// no .ab.
    /// </summary>
    [Theory]
    [InlineData("%2e%2e/x", "/%252e%252e/x.ab?1")]
    [InlineData("x?y=1", "/x%3Fy%3D1.ab?1")]
    [InlineData("ui/a b#c.png", "/ui/a%20b%23c.png?1")]
    public void NamesAreEscapedAsPathSegmentsOfTheUrl(string name, string target)
    {
        using var server = Serving("x");
        var (f, written) = Make(server);
        using var _ = f;

        ABDownLoader.Singleton.Load(name, null, 1, important: false);
        f.StepUntil(() => written.Count == 1, "the stored file");

        Assert.Equal(target, server.Requests.Take());
        // The file is looked up under the plain name, as the escaping applies to the URL alone.
        Assert.True(File.Exists(PathUtil.GetBackABPath(name)));
    }

    /// <summary>
    /// UTF-8 encoding replaces a lone surrogate with U+FFFD, so different broken names would end up
    /// as the same text. The loader turns them down before any request is sent.
    /// </summary>
    [Fact]
    public void NamesWithUnpairedSurrogatesAreRefusedSoTheyCannotCollide()
    {
        using var server = Serving("x");
        var (f, _) = Make(server);
        using var __ = f;
        // A lone high surrogate in the middle, a lone low one at the end and a lone high one at
        // the end.
        string[] names = ["a" + (char)0xD800 + "b", "a" + (char)0xDC00, "b" + (char)0xD83D];
        var refused = 0;

        // Refusals are counted without stepping a frame, so each must come within the Load call
        // itself.
        foreach (var name in names) ABDownLoader.Singleton.Load(name, (_, b) => refused += b == null ? 1 : 0, 1, important: true);

        Assert.Equal(names.Length, refused);
        // A proper surrogate pair is a valid character and must still pass.
        Assert.Null(SafeResourceName.Problem("smile\U0001F600"));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void TheWriterDoesNotHoldTheLockTheMainThreadPollsWhileItWrites()
    {
        using var server = Serving("x");
        var (f, written) = Make(server);
        using var _ = f;
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var releasedInTime = false;
        var store = ABDownLoader.Singleton.writeFile;
        // The replacement signals that the write has begun, holds the writer until the test lets
        // go, then calls the real store. Wait returns false when its time runs out, which is how a
        // blocked main thread would show up.
        ABDownLoader.Singleton.writeFile = (path, data) =>
        {
            writing.Set();
            releasedInTime = release.Wait(Wait.Limit);
            store(path, data);
        };

        ABDownLoader.Singleton.Load("a", null, 1, important: false);
        // Frames stepped before the write begins would prove nothing about the lock, so its start
        // is awaited first.
        f.StepUntil(() => writing.IsSet, "the write to begin");
        // Frames run on while the file is written; a writer holding the lock would stall this step until its wait gave up.
        f.World.Step(5, 0.02);
        release.Set();
        f.StepUntil(() => written.Count == 1, "the stored file");

        Assert.True(releasedInTime);
    }

    [Fact]
    public void AFailedStoreIsLoggedNamingTheFileAndNotReported()
    {
        using var server = Serving("x");
        var (f, written) = Make(server);
        using var _ = f;
        var target = PathUtil.GetBackABPath("blocked");
        // A directory standing at the target path makes the file write fail while the download
        // itself succeeds.
        Directory.CreateDirectory(target);

        ABDownLoader.Singleton.Load("blocked", null, 1, important: false);
        f.StepUntil(() => ABDownLoader.Singleton.IsFree, "the failed store");
        // The loader may be free before the message has reached the error list, so the log is
        // awaited separately.
        f.StepUntil(() => f.Errors.Any(e => e.Contains("资源保存失败", StringComparison.Ordinal)), "the logged failure");

        Assert.Empty(written);
        Assert.Contains(f.Errors, e => e.Contains(target, StringComparison.Ordinal));
    }

    /// <summary>
    /// Two routines take bg1 and bg2 at once, leaving bg3 to wait. The important call for bg3 joins
    /// that waiting entry, and "now" goes in ahead of it, which gives the queue now, bg3.
    /// </summary>
    [Fact]
    public void ImportantRequestsGoToTheFrontAndABackgroundEntryKeepsItsPlace()
    {
        using var server = Serving("x");
        var (f, written) = Make(server);
        using var _ = f;
        var delivered = new List<string>();

        ABDownLoader.Singleton.Load("bg1", null, 1, important: false);
        ABDownLoader.Singleton.Load("bg2", null, 1, important: false);
        ABDownLoader.Singleton.Load("bg3", null, 1, important: false);
        // A null bundle would be recorded as "bg3?", so the plain "bg3" expected below also proves
        // that an entry begun in the background delivers its bundle to the later caller.
        ABDownLoader.Singleton.Load("bg3", (n, b) => delivered.Add(n + (b != null ? "" : "?")), 1, important: true);
        ABDownLoader.Singleton.Load("now", (n, b) => delivered.Add(n), 1, important: true);

        Assert.Equal(["now", "bg3"], ABDownLoader.Singleton.Queue.Select(q => q.resName));
        f.StepUntil(() => written.Count == 4, "four stored files");
        var targets = Enumerable.Range(0, 4).Select(_ => server.Requests.Take()).ToArray();
        // Sorted before comparing, because both routines fetch at the same time and either request
        // may arrive first.
        Assert.Equal(["/bg1.ab?1", "/bg2.ab?1"], targets[..2].Order());
        // The queue's order is checked above; the two routines then fetch at once, so arrival order is free.
        Assert.Equal(["/bg3.ab?1", "/now.ab?1"], targets[2..].Order());
        Assert.Equal(["bg3", "now"], delivered.Order());
    }

    [Fact]
    public void RequestsForOneNameShareOneDownloadAndAreAnsweredInCallOrder()
    {
        using var server = Serving("x");
        var (f, written) = Make(server);
        using var _ = f;
        var order = new List<int>();

        ABDownLoader.Singleton.Load("a", (_, _) => order.Add(1), 1, important: true);
        ABDownLoader.Singleton.Load("a", (_, _) => order.Add(2), 1, important: true);
        // A background request for a name already under way adds neither a callback nor a second
        // fetch.
        ABDownLoader.Singleton.Load("a", null, 1, important: false);
        f.StepUntil(() => written.Count == 1, "the stored file");

        Assert.Equal([1, 2], order);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void ARequestForAFileBeingStoredGetsItsBundleAtOnce()
    {
        using var server = Serving("x");
        var (f, written) = Make(server);
        using var _ = f;
        using var writerHeld = new ManualResetEventSlim();
        // This job occupies the writer until the event is set. The store of "a" has to queue
        // behind it, which keeps the bundle in the state between delivered and stored.
        ABDownLoader.Singleton.Writer.PushHandler(_ => writerHeld.Wait(Wait.Limit), null);
        AssetArchive? first = null;
        ABDownLoader.Singleton.Load("a", (_, b) => first = b, 1, important: true);
        f.StepUntil(() => first != null, "the first delivery");

        AssetArchive? second = null;
        // No frame is stepped after this call, so the bundle must come from the pending store
        // within the call, as the same object and not a second download.
        ABDownLoader.Singleton.Load("a", (_, b) => second = b, 1, important: true);

        Assert.Same(first, second);
        // The writer has to be let go before waiting, or the store could not begin until the job's
        // own wait ran out.
        writerHeld.Set();
        f.StepUntil(() => written.Count == 1, "the stored file");
    }

    [Fact]
    public void ABackgroundDownloadUnloadsItsBundleAndIsStillReported()
    {
        using var server = Serving("x");
        var (f, written) = Make(server);
        using var _ = f;

        // With no callback there is nobody to hand the bundle to, so the report and the stored
        // file are what shows that the download went through.
        ABDownLoader.Singleton.Load("bg", null, 3, important: false);
        f.StepUntil(() => written.Count == 1, "the stored file");

        Assert.True(File.Exists(PathUtil.GetBackABPath("bg")));
    }

    /// <summary>
    /// The cases cover a parent step at the start, an absolute path, a backslash, a control
    /// character, and a name that begins well but climbs above its root further on.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("a\u0001b")]
    [InlineData("ok/../../up")]
    public void UnsafeNamesAreRefusedAndFailAtOnce(string name)
    {
        using var server = Serving("x");
        var (f, written) = Make(server);
        using var _ = f;
        var answered = false;

        ABDownLoader.Singleton.Load(name, (_, b) => answered = b == null, 1, important: true);

        Assert.True(answered);
        // The refused name never enters the queue, so the loader stays free.
        Assert.True(ABDownLoader.Singleton.IsFree);
        Assert.Contains(f.Errors, e => e.Contains("资源名不安全"));
    }

    /// <summary>
    /// The weights 0, 5 and 2 give running totals of 0, 5 and 7, and the results match the first
    /// total that is not below the draw: 0 picks the first server, 4 and 5 the second, and 6 the
    /// third.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    public void ServersAreChosenByWeight(int draw, int expected)
    {
        using var server = Serving("x");
        var (f, _) = Make(server);
        using var __ = f;
        ABDownLoader.Singleton.SetDownLoadServers([new UrlEntry("zero/", 0), new UrlEntry("five/", 5), new UrlEntry("two/", 2)]);
        // Replacing the random draw with a fixed value makes the choice repeatable.
        ABDownLoader.Singleton.drawWeight = _ => draw;

        Assert.Equal(new[] { "zero/", "five/", "two/" }[expected], ABDownLoader.Singleton.getDownloadUrl());
    }
}
