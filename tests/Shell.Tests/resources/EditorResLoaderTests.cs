/*
 * Checks EditorResLoader, which takes addresses from prioritised lists, fetches them one after
 * another and stores the decoded objects under their full address. Tests put answers into a table,
 * queue addresses with Enqueue, step frames until the callbacks have run, and read the result with
 * GetRes or HasRes. Several of them hold a first "busy" request behind a gate, because only an
 * occupied pump leaves later addresses waiting where their order and sharing can be seen. Local
 * files and built-in resources take the same route without the server.
 */
using System.Collections.Concurrent;
using System.Text;
using Tamber.Content.Images;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Shell.Resources;
using Tamber.Shell.Runtime;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Resources;

public sealed class EditorResLoaderTests : IDisposable
{
    private readonly string _package = Directory.CreateTempSubdirectory("tamber-editor-res-").FullName;
    private readonly World _world;
    private readonly LogRecorder _log;
    /// <summary>
    /// Holds functions instead of finished answers, so that an answer is made at request time and
    /// can block or count.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<LoopbackResponse>> _answers = new();
    private readonly LoopbackHttpServer _server;

    public EditorResLoaderTests()
    {
        _world = new World(new WorldOptions { PackagePath = _package });
        _log = new LogRecorder(_world);
        // Looks up the whole target, query included; an unknown one gets a 404, which the failure
        // tests rely on.
        _server = new LoopbackHttpServer(target => _answers.TryGetValue(target, out var answer) ? answer() : new LoopbackResponse(404, []));
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
        // Comes last, once the World that reads from the folder has been disposed.
        Directory.Delete(_package, recursive: true);
    }

    private static EditorResLoader Loader => EditorResLoader.Instance;

    /// <summary>
    /// Registers the body and returns the matching address, so a call can stand directly inside
    /// Enqueue.
    /// </summary>
    private string Serve(string name, byte[] body)
    {
        _answers["/" + name] = () => new LoopbackResponse(200, body);
        return _server.BaseUrl + name;
    }

    private void StepUntil(Func<bool> done, string what) => Wait.Frames(_world, done, what);

    /// <summary>
    /// Lower numbers go first: list 0 is fetched before list 3 although it was queued after it.
    /// </summary>
    [Fact]
    public void ListZeroIsFetchedBeforeListThreeThoughQueuedLater()
    {
        using var gate = new ManualResetEventSlim();
        _answers["/busy"] = () =>
        {
            gate.Wait(Wait.Limit);
            return LoopbackResponse.Ok("busy");
        };
        var done = new List<string>();
        Loader.Enqueue(_server.BaseUrl + "busy", null, done.Add);
        Loader.Enqueue(Serve("three", [3]), null, done.Add, priority: 3);
        Loader.Enqueue(Serve("zero", [0]), null, done.Add, priority: 0);
        // Three addresses were queued but two are counted, because "busy" has already left the
        // queue and is in flight.
        Assert.Equal(2, Loader.ToLoadNum);

        gate.Set();
        StepUntil(() => done.Count == 3, "three downloads");

        Assert.Equal(["/busy", "/zero", "/three"], _server.Requests.ToArray());
        Assert.Equal(0, Loader.ToLoadNum);
    }

    [Fact]
    public void AnEmptyQueueWakesOnceASecondAndTakesANewUrlAtTheNextWakeUp()
    {
        var done = 0;
        Loader.Enqueue(Serve("first", [1]), null, _ => done++);
        StepUntil(() => done == 1, "first download");
        var before = Loader.IdleWakeUps;

        // 40 steps of 0.25 seconds make 10 seconds, so about ten wake-ups. Nine is allowed because
        // the first and last second may be cut by where the pump stood.
        _world.Step(40, 0.25);
        Assert.InRange(Loader.IdleWakeUps - before, 9, 10);

        Loader.Enqueue(Serve("second", [2]), null, _ => done++);
        // Queueing alone sends nothing while the pump sleeps; the request goes out at the next
        // wake-up.
        Assert.Single(_server.Requests);
        StepUntil(() => done == 2, "second download");
        Assert.Equal(["/first", "/second"], _server.Requests.ToArray());
    }

    [Fact]
    public void AnExistingLocalFileIsReadFromTheFileSystemWithoutItsQuery()
    {
        var file = Path.Combine(_package, "loose.txt");
        File.WriteAllText(file, "loose text");
        // The query is stripped to find the file on disk, and a path without a file gives null.
        Assert.Equal(file, EditorResLoader.LocalFile(file + "?v=3"));
        Assert.Null(EditorResLoader.LocalFile(Path.Combine(_package, "missing.txt") + "?v=3"));

        string? done = null;
        Loader.Enqueue(file + "?v=3", typeof(TextData), u => done = u);
        StepUntil(() => done != null, "local download");

        // Only the disk access drops the query. The callback and the stored object use the address
        // exactly as it was queued, so a lookup without "?v=3" is a different key.
        Assert.Equal(file + "?v=3", done);
        Assert.Equal("loose text", Loader.GetRes(file + "?v=3"));
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// Pairs a requested kind with the type that is stored. Neither null nor VideoData decodes
    /// anything: both leave the raw bytes.
    /// </summary>
    public static TheoryData<string, Type?, Type> Kinds => new()
    {
        { "text", typeof(TextData), typeof(string) },
        { "raw", null, typeof(byte[]) },
        { "video", typeof(VideoData), typeof(byte[]) },
        { "picture", typeof(Texture), typeof(Texture) },
        { "sound", typeof(SoundClip), typeof(SoundClip) },
        { "bundle", typeof(AssetArchive), typeof(AssetArchive) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindDecodesToItsObject(string name, Type? kind, Type expected)
    {
        // Picture, sound and bundle need a body that really decodes, since a bad one stores
        // nothing. The other names get plain text.
        byte[] body = name switch
        {
            "picture" => PngWriter.Encode(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]),
            "sound" => WavFile.Pcm16(1, 8000, 1, 2, 3),
            "bundle" => TestArchives.Build(new Texture(1, 1, [1, 2, 3, 4]) { Name = "inside" }),
            _ => Encoding.UTF8.GetBytes("body of " + name),
        };
        var url = Serve(name, body);
        var done = false;
        Loader.Enqueue(url, kind, _ => done = true);
        StepUntil(() => done, name);

        var res = Loader.GetRes(url);
        // Compares the exact type, so a derived class would fail here.
        Assert.IsType(expected, res);
        if (name == "text") Assert.Equal("body of text", res);
        if (name == "raw") Assert.Equal(body, res);
    }

    [Fact]
    public void ASecondDownloadKeepsTheFirstObjectAndStillCallsBackUntilTheUrlIsCleared()
    {
        var answer = 0;
        // Counts the requests in the body: the text shows which download a stored object came
        // from.
        _answers["/twice"] = () => LoopbackResponse.Ok("answer " + ++answer);
        var url = _server.BaseUrl + "twice";
        var calls = 0;

        for (var round = 1; round <= 2; round++)
        {
            Loader.Enqueue(url, typeof(TextData), _ => calls++);
            StepUntil(() => calls == round, "download " + round);
        }
        // The second round did call back, but its "answer 2" was not stored. The later "answer 3"
        // confirms that the second request really reached the server.
        Assert.Equal("answer 1", Loader.GetRes(url));

        // Clearing is the one way shown here to make a new body replace the stored one.
        Loader.ClearRes(url);
        Assert.False(Loader.HasRes(url));
        Loader.Enqueue(url, typeof(TextData), _ => calls++);
        StepUntil(() => calls == 3, "download after clearing");
        Assert.Equal("answer 3", Loader.GetRes(url));
    }

    /// <summary>
    /// The second call finds the address already waiting and adds its callback to it, even though
    /// it names another priority. That leaves one entry in the queue and one request, and the
    /// callers are served in the order they queued.
    /// </summary>
    [Fact]
    public void AUrlQueuedTwiceIsFetchedOnceAndCallsBothCallers()
    {
        using var gate = new ManualResetEventSlim();
        _answers["/busy"] = () =>
        {
            gate.Wait(Wait.Limit);
            return LoopbackResponse.Ok("busy");
        };
        var calls = new List<string>();
        Loader.Enqueue(_server.BaseUrl + "busy", null, null);
        var url = Serve("shared", [1]);
        Loader.Enqueue(url, null, _ => calls.Add("a"));
        Loader.Enqueue(url, null, _ => calls.Add("b"), priority: 4);
        Assert.Equal(1, Loader.ToLoadNum);

        gate.Set();
        StepUntil(() => calls.Count == 2, "both callers");
        Assert.Equal(["a", "b"], calls);
        Assert.Equal(["/busy", "/shared"], _server.Requests.ToArray());
    }

    [Fact]
    public void APumpLostWithItsManagerIsRestartedByTheNextUrl_AndTheUrlItHadInFlightIsFetchedAgain()
    {
        using var gate = new ManualResetEventSlim();
        _answers["/busy"] = () =>
        {
            gate.Wait(Wait.Limit);
            return LoopbackResponse.Ok("busy");
        };
        var done = new List<string>();
        Loader.Enqueue(_server.BaseUrl + "busy", typeof(TextData), done.Add);
        // Waits without stepping the World, so the request is on its way while the pump has had no
        // frame to finish it.
        Wait.Until(() => _server.Requests.Count == 1, "the first request");
        // Destroys the object that runs the pump's routine, so the answer to the first request has
        // no one left to take it.
        _world.Scene.DestroyImmediate(_world.Scene.FindActive(CoroutineManager.ObjectName)!);

        Loader.Enqueue(Serve("next", [1]), null, done.Add, priority: 2);
        // The gate stays open once set, so it releases the abandoned request and the repeated one
        // alike.
        gate.Set();
        StepUntil(() => done.Count == 2, "both downloads");

        // "busy" was requested twice but calls back once, and it still comes before the address
        // that restarted the pump.
        Assert.Equal([_server.BaseUrl + "busy", _server.BaseUrl + "next"], done);
        Assert.Equal(["/busy", "/busy", "/next"], _server.Requests.ToArray());
        Assert.Equal("busy", Loader.GetRes(_server.BaseUrl + "busy"));
    }

    /// <summary>
    /// Covers a 404 and a body that arrives but does not decode. The callback alone does not mean
    /// success: a caller has to ask HasRes.
    /// </summary>
    [Fact]
    public void AFailedDownloadIsLoggedStoresNothingAndStillCallsBack()
    {
        _answers["/bad.png"] = () => LoopbackResponse.Ok("not a picture");
        var calls = 0;
        Loader.Enqueue(_server.BaseUrl + "missing", null, _ => calls++);
        Loader.Enqueue(_server.BaseUrl + "bad.png", typeof(Texture), _ => calls++);
        StepUntil(() => calls == 2, "both failures");

        Assert.False(Loader.HasRes(_server.BaseUrl + "missing"));
        Assert.False(Loader.HasRes(_server.BaseUrl + "bad.png"));
        Assert.True(_log.Has(LogKind.Error, "[WebResouceLoader]:下载资源失败，url:" + _server.BaseUrl + "missing, reason:HTTP 404"), _log.All);
        Assert.True(_log.Has(LogKind.Error, "bad.png, reason:Image"), _log.All);
    }

    [Fact]
    public void TimeOutBoundsTheWholeRequestInSeconds()
    {
        // The server would answer after 30 seconds, so with a limit of 1 second only the time-out
        // can finish the download.
        _answers["/slow"] = () => new LoopbackResponse(200, [1]) { StallBeforeHeaders = TimeSpan.FromSeconds(30) };
        EditorResLoader.TimeOut = 1;
        var done = false;
        Loader.Enqueue(_server.BaseUrl + "slow", null, _ => done = true);
        StepUntil(() => done, "time-out");

        Assert.True(_log.Has(LogKind.Error, "Deadline of 1 s passed"), _log.All);
    }

    [Fact]
    public void BuiltInUrlsLoadTheResourceAtTheirPathAndOthersAreIgnoredByLoad()
    {
        Directory.CreateDirectory(Path.Combine(_package, "resources", "ui"));
        File.WriteAllText(Path.Combine(_package, "resources", "ui", "logo.txt"), "logo");
        const string url = "Assets/Resources/ui/logo.txt";
        // The prefix "Assets/Resources/" and the extension are removed, which leaves the path by
        // which the resource is found.
        Assert.Equal("ui/logo", EditorResLoader.BuiltInPath(url));

        var done = false;
        Loader.Enqueue(url, null, _ => done = true);
        StepUntil(() => done, "built-in download");
        Assert.Equal("logo", Assert.IsType<TextData>(Loader.GetRes(url)).Text);

        done = false;
        Loader.Enqueue("Assets/Resources/ui/missing.png", null, _ => done = true);
        StepUntil(() => done, "missing built-in download");
        Assert.False(Loader.HasRes("Assets/Resources/ui/missing.png"));
        Assert.True(_log.Has(LogKind.Error, "url:Assets/Resources/ui/missing.png, reason:No built-in resource ui/missing"), _log.All);

        var loaded = new List<string>();
        // The extension plays no part in the lookup: "logo.png" leads to ui/logo as well, and so
        // to the text file written above.
        Loader.Load("Assets/Resources/ui/logo.png", null, loaded.Add);
        // Load stores a BuiltInLoad and calls back at once, before the asset is there. Whoever
        // takes it has to wait for IsDone before reading Asset.
        var load = Assert.IsType<BuiltInLoad>(Loader.GetRes("Assets/Resources/ui/logo.png"));
        // An address outside the built-in folder is passed over by Load: no callback runs and
        // nothing is stored.
        Loader.Load("http://elsewhere/x.png", null, loaded.Add);
        Assert.Equal(["Assets/Resources/ui/logo.png"], loaded);
        Assert.False(Loader.HasRes("http://elsewhere/x.png"));
        StepUntil(() => load.IsDone, "built-in load");
        Assert.Equal("logo", Assert.IsType<TextData>(load.Asset).Text);
    }

    /// <summary>
    /// An empty address is refused, and so are priorities on either side of the range 0 to 4.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("http://127.0.0.1/x", -1)]
    [InlineData("http://127.0.0.1/x", 5)]
    public void BadQueueArgumentsAreRefusedWithoutTouchingTheQueue(string url, int priority)
    {
        // Accepts derived exceptions too, so the test does not fix which argument exception is
        // thrown. The count afterwards shows that the check comes before anything is queued.
        Assert.ThrowsAny<ArgumentException>(() => Loader.Enqueue(url, null, null, priority));
        Assert.Equal(0, Loader.ToLoadNum);
    }
}
