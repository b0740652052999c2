/*
 * Tests how the launcher loads the packed scripts, forwards frames to them and opens the V8
 * inspector. A test normally packs modules and changes launcher settings first, because Start is
 * what reads them, then steps the World and looks at script globals, log lines and errors.
 * Failures in scripts are expected to end in the log while later frames go on. The inspector tests
 * also connect from outside, by HTTP, plain TCP or InspectorClient, while the World itself is
 * stepped from the test's own thread.
 */
using System.Net;
using System.Net.Sockets;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Shell.Script;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Script;

public sealed class JavaScriptLauncherTests : IDisposable
{
    private readonly LauncherFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The callbacks write into the global frames object, which is how tests see from outside what
    /// ran and with which time step. The first line requires util, so a test that packs this module
    /// has to pack util too.
    /// </summary>
    private const string Bootstrap = """
        const util = require('lib/util.js');
        exports.init = function (launcher) {
            globalThis.frames = { update: 0, fixed: 0, late: 0, port: launcher.DebuggerPort, util: util.name };
            launcher.JS_update = dt => { frames.update++; frames.dt = dt; };
            launcher.JS_fixedUpdate = dt => { frames.fixed++; frames.step = dt; };
            launcher.JS_lateUpdate = () => frames.late++;
            launcher.JS_finalize = () => { globalThis.finalized = true; };
        };
        """;

    /// <summary>
    /// Only lower-case .mjs and .cjs are cut off: .js stays, and so does an upper-case .MJS.
    /// </summary>
    [Theory]
    [InlineData("lib/x.mjs", "lib/x")]
    [InlineData("lib/x.cjs", "lib/x")]
    [InlineData("lib/x.js", "lib/x.js")]
    [InlineData("x.MJS", "x.MJS")]
    public void PathToUse_DropsOnlyTheModuleExtensions(string path, string expected) => Assert.Equal(expected, JavaScriptLoader.PathToUse(path));

    [Fact]
    public void TheLoader_SaysEveryPathExists_AndFindsModulesByFileNameAlone()
    {
        _f.Pack(("bootstrap", Bootstrap), ("util", "exports.name = 'the util';"));
        _f.Start();
        var loader = _f.Launcher.loader!;

        // Since FileExists says yes to any path, a missing module shows only when ReadFile returns
        // null.
        Assert.True(loader.FileExists("no/such/module.js"));
        Assert.Null(loader.ReadFile("no/such/module.js", out _));
        // Folder and letter case play no part in the lookup, so a/util.js and b/Util.js give the
        // same source. The debug path still follows the path that was asked for, placed under the
        // debugger root.
        Assert.Equal(loader.ReadFile("a/util.js", out var debugPath), loader.ReadFile("b/Util.js", out _));
        Assert.Equal(Path.Combine(_f.Launcher.DebuggerRoot, "a/util.js"), debugPath);
        Assert.Equal(true, _f.Eval("require('a/util.js').name === require('b/util.js').name"));
    }

    [Fact]
    public void Init_InstallsTheFrameCallbacks_WhichTheLauncherForwards()
    {
        _f.Pack(("bootstrap", Bootstrap), ("util", "exports.name = 'the util';"));
        _f.Start();

        // Three steps of 0.05 s make 0.15 s, enough for about seven fixed steps of 0.02 s, and the
        // checks ask for at least three calls of each kind.
        for (var i = 0; i < 3; i++) _f.Bundles.World.Step(0.05);

        // The script reads -1 as the port because this test leaves the launcher's debugger port
        // unset.
        Assert.Equal("the util|-1", _f.Eval("frames.util + '|' + frames.port"));
        Assert.True((int)_f.Eval("frames.update")! >= 3);
        Assert.True((int)_f.Eval("frames.late")! >= 3);
        Assert.True((int)_f.Eval("frames.fixed")! >= 3);
        Assert.Equal(0.05, Convert.ToDouble(_f.Eval("frames.dt")), 3);
        Assert.Equal(0.02, Convert.ToDouble(_f.Eval("frames.step")), 3);
        // The finalize callback is checked after one more step, once the destroyed owner has been
        // processed. The environment still answers Eval at that point.
        _f.Bundles.World.Scene.Destroy(_f.Launcher.Owner);
        _f.Bundles.World.Step();
        Assert.Equal(true, _f.Eval("finalized"));
        Assert.Contains(_f.Lines, l => l.Contains("init of bootstrap.js runs"));
    }

    [Fact]
    public void RegisterClasses_DeclaresEveryCallbackShape_SoScriptFunctionsConvert()
    {
        // Nothing is packed here: the environment and its callback shapes exist even when the
        // entry module cannot be found.
        _f.Start();
        var env = _f.Launcher.env!;

        // The first set is the required minimum, and the environment may declare further shapes
        // without failing the test.
        Assert.Superset(new HashSet<Type>
        {
            typeof(Action<int>), typeof(Action<bool>), typeof(Action<float>), typeof(Action<string>), typeof(Action<int, int>), typeof(Action<int, string>),
            typeof(Action<byte[], int>), typeof(Action<string, string>), typeof(Action<string, bool>), typeof(Action<string, object>),
            typeof(Action<int, Platform.Ui.UiObject>), typeof(Action<string, Platform.Net.HttpGet>), typeof(Func<int, string>),
        }, env.CallbackShapes.ToHashSet());
        env.ToCallback<Action<byte[], int>>(env.Eval("(bytes, n) => bytes.Length + n", "t"))!([1, 2], 3);
        // The script function returns the number 7, the length of 'xxxxxxx', and the delegate's
        // string return type turns it into "7".
        Assert.Equal("7", env.ToCallback<Func<int, string>>(env.Eval("n => 'x'.repeat(n).length", "t"))!(7));
    }

    [Fact]
    public void WithoutJsUpdate_EachFrameStillTicksTheEnvironment()
    {
        // The module sets a timer but no JS_update, so the timer can fire only if the launcher
        // ticks the environment by itself each frame.
        _f.Pack(("bootstrap", "setTimeout(() => { globalThis.fired = true; }, 100); exports.init = () => {};"));
        _f.Start();

        for (var i = 0; i < 10; i++) _f.Bundles.World.Step(0.05);

        Assert.Null(_f.Launcher.JS_update);
        Assert.Equal(true, _f.Eval("globalThis.fired"));
    }

    [Fact]
    public void NoPackedBundle_LeavesTheWindowAtFullProgress_WithTheFailureLogged()
    {
        _f.Start();

        Assert.Contains(_f.Bundles.Errors, e => e.Contains("bundlejs.jb 本地不存在"));
        Assert.Contains(_f.Bundles.Errors, e => e.Contains("bootstrap.js did not load") && e.Contains("Cannot find module 'bootstrap.js'"));
        Assert.Null(_f.Launcher.JS_update);
        // A last step after the failed start shows that a frame without scripts does not throw.
        _f.Bundles.World.Step();
    }

    [Fact]
    public void AnEntryThatDoesNotLoad_IsReported_AndTheBoxsYesStartsTheScriptsAgain()
    {
        _f.Start();

        Assert.Contains("Cannot find module 'bootstrap.js'", _f.Launcher.EntryFailure);
        // The module is packed only after the first start has failed, so that the second start,
        // set off by the box's Yes, has something to find.
        _f.Pack(("bootstrap", "exports.init = () => {};"));
        Tamber.Shell.Boot.initWnd.Instance.OnChooseYes();
        // The restart is awaited over further steps, and once it succeeds the stored EntryFailure
        // must be null again.
        _f.Bundles.StepUntil(() => _f.Lines.Any(l => l.Contains("init of bootstrap.js runs")), "the second start");

        Assert.Null(_f.Launcher.EntryFailure);
        Assert.Contains(_f.Lines, l => l.Contains("starting the scripts again"));
    }

    [Fact]
    public void AModuleWithASyntaxError_IsLogged_WithItsName_AndFramesGoOn()
    {
        // The broken module is loaded through the entry's require, so one error has to name both:
        // bootstrap.js as what did not load and lib/broken.js as the cause.
        _f.Pack(("bootstrap", "const broken = require('lib/broken.js'); exports.init = () => {};"), ("broken", "let x = ;"));
        _f.Start();

        Assert.Contains(_f.Bundles.Errors, e => e.Contains("bootstrap.js did not load") && e.Contains("module 'lib/broken.js' does not compile: SyntaxError"));
        _f.Bundles.World.Step();
    }

    [Fact]
    public void AnEntryModuleWithoutInit_CallsNothing()
    {
        // A missing init is not treated as a failure: the module loads, nothing is called and no
        // error is logged.
        _f.Pack(("bootstrap", "exports.other = 1;"));
        _f.Start();

        Assert.DoesNotContain(_f.Lines, l => l.Contains("init of bootstrap.js runs"));
        Assert.Empty(_f.Bundles.Errors);
    }

    [Fact]
    public void AThrowingInit_IsLogged_AndFramesGoOn()
    {
        _f.Pack(("bootstrap", "exports.init = () => { throw new Error('init failed'); };"));
        _f.Start();

        // The failure may reach the log some frames after Start, so the test steps until it
        // appears.
        _f.Bundles.StepUntil(() => _f.Bundles.Errors.Any(e => e.Contains("init failed")), "the logged failure");
        _f.Bundles.World.Step();
    }

    [Fact]
    public void AnEndlessLoopInAFrameCallback_IsInterruptedEachFrame_AndTheLoopSurvives()
    {
        _f.Pack(("bootstrap", "exports.init = l => { l.JS_update = () => { for (;;) {} }; };"));
        // The budget is set before Start and kept short, since each frame below has to use it up
        // before the loop is broken off.
        _f.Launcher.ScriptTimeBudget = TimeSpan.FromMilliseconds(300);
        _f.Start();

        _f.Bundles.World.Step();
        _f.Bundles.World.Step();

        // Each step is interrupted once, so two steps give exactly two entries. A count of one
        // would mean the callback was dropped after its first interruption. The evaluation that
        // follows shows the engine is still usable.
        Assert.Equal(2, _f.Bundles.Errors.Count(e => e.Contains("interrupted")));
        Assert.Equal(2, _f.Eval("1 + 1"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEnvironmentMadeAheadRunsTheScripts_UnlessTheSettingsChangedSince(bool changeRoot)
    {
        _f.Pack(("bootstrap", Bootstrap), ("util", "exports.name = 'the util';"));
        // Preparing does not publish the environment: env stays null until Start takes it over.
        _f.Launcher.PrepareEnvironment();
        Assert.Null(_f.Launcher.env);
        // The root changes after the preparation, so an environment made with the old root no
        // longer fits. The loader must carry the current root in both cases, and the scripts must
        // run either way.
        if (changeRoot) _f.Launcher.DebuggerRoot = Path.Combine(_f.Launcher.DebuggerRoot, "elsewhere");
        _f.Start();
        _f.Bundles.World.Step(0.05);

        Assert.Equal(_f.Launcher.DebuggerRoot, _f.Launcher.loader!.debugRoot);
        Assert.Equal("the util", _f.Eval("frames.util"));
        Assert.True((int)_f.Eval("frames.update")! >= 1);
    }

    [Fact]
    public void Evaluate_BeforeTheEnvironmentExists_Fails_AndAfterwardsEvaluatesCallsOfTheScripts()
    {
        Assert.Throws<InvalidOperationException>(() => _f.Eval("1"));
        // The rest parameter lets the script tell a call without arguments, recorded as 'none',
        // from one with an object, whose k is recorded.
        _f.Pack(("bootstrap", "globalThis.on_native_back = (...a) => { globalThis.got = a.length === 0 ? 'none' : a[0].k; }; exports.init = () => {};"));
        _f.Start();

        _f.Eval("on_native_back({\"k\":\"v\"})");
        Assert.Equal("v", _f.Eval("got"));
        _f.Eval("on_native_back()");
        Assert.Equal("none", _f.Eval("got"));
    }

    [Fact]
    public void Singleton_AttachesToAnExistingObjectWithoutALauncher_WithoutASecondObject()
    {
        var world = _f.Bundles.World;
        // The fixture's launcher has to be gone before Singleton is read, or it would simply be
        // returned. The step lets the destruction take effect.
        _f.Bundles.World.Scene.Destroy(_f.Launcher.Owner);
        world.Step();
        // This object has the right name but no launcher, so Singleton must attach one to it and
        // leave a single root of that name.
        var existing = world.Scene.Create(JavaScriptLauncher.ObjectName);

        var launcher = JavaScriptLauncher.Singleton;

        Assert.Same(existing, launcher.Owner);
        Assert.Single(world.Scene.Roots, o => o.Name == JavaScriptLauncher.ObjectName);
    }

    [Fact]
    public void TheInspector_ListensOnLoopbackOnly_AndOnlyWhenEnabled()
    {
        var port = StartInspected();

        Assert.Equal(port, _f.Launcher.env!.DebuggerPort);
        // Comparing the whole list means a further listener on the port, such as one on all
        // interfaces, would fail the test.
        Assert.Equal(["127.0.0.1"], ListeningAddresses(port));
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
    }

    [Fact]
    public async Task TheInspector_IsToldTheInlineSourceMapOfACompiledModule()
    {
        // The map is embedded as a base64 data URL, so the inspector can only pass it on as text,
        // and the test can compare it character for character.
        var map = "data:application/json;base64," + Convert.ToBase64String("""{"version":3,"sources":["bootstrap.ts"],"names":[],"mappings":"AAAA"}"""u8);
        var port = StartInspected(("bootstrap", "exports.init = function () {};\n//# sourceMappingURL=" + map));

        using var cancel = new CancellationTokenSource(Wait.Limit);
        await using var client = await InspectorClient.AttachAsync(port, cancel.Token);
        // Enabling the debugger announces every script parsed so far, before its answer.
        await client.SendAsync("Debugger.enable", cancel.Token);

        Assert.Contains(client.Parsed, script => script.SourceMapUrl == map);
    }

    [Fact]
    public void WithoutTheOption_NoPortIsOpened()
    {
        _f.Pack(("bootstrap", Bootstrap), ("util", "exports.name = 'u';"));
        // A port is set while EnableDebugger stays off, so the port setting alone must not open a
        // listener.
        var port = LoopbackPorts.Free();
        _f.Launcher.DebuggerPort = port;
        _f.Start();

        Assert.Equal(-1, _f.Launcher.env!.DebuggerPort);
        Assert.Empty(ListeningAddresses(port));
    }

    [Fact]
    public async Task WaitingForTheDebugger_HoldsTheScripts_UntilADebuggerLetsThemRun_ThenPausesAtTheEntryModulesFirstStatement()
    {
        _f.Pack(("bootstrap", "exports.init = () => { globalThis.initRan = true; };"));
        var port = LoopbackPorts.Free();
        _f.Launcher.DebuggerPort = port;
        _f.Launcher.DebuggerRoot = "/game/scripts";
        _f.Launcher.EnableDebugger = true;
        _f.Launcher.WaitForDebugger = true;
        _f.Launcher.DebuggerWaitLimit = Wait.Limit;
        // Completed from the log receiver below, this tells the debugger task that the port is
        // open. Its continuation runs elsewhere, so the thread that writes the log is not taken
        // over.
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = _f.Bundles.World.Log.Receiver!;
        // The new receiver passes each line on to the one before it, so the fixture still records
        // the log. It has to be in place before the scripts start, or the line about the port
        // could be missed.
        _f.Bundles.World.Log.Receiver = (text, stack, kind) =>
        {
            log(text, stack, kind);
            if (text.Contains("script debugger on 127.0.0.1:" + port, StringComparison.Ordinal)) listening.TrySetResult();
        };
        var started = false;
        var heldUntilRun = false;
        using var cancel = new CancellationTokenSource(Wait.Limit);
        // The debugger needs a thread of its own, because StartJavaScript below holds the test's
        // thread until a debugger lets the scripts run.
        var debugger = Task.Run(async () =>
        {
            await listening.Task.WaitAsync(cancel.Token);
            var client = await InspectorClient.AttachAsync(port, cancel.Token);
            await client.SendAsync("Runtime.enable", cancel.Token);
            await client.SendAsync("Debugger.enable", cancel.Token);
            // This is read after the debugger is enabled but before the run command is sent. If
            // the launcher had not waited, started could already be true here.
            heldUntilRun = !Volatile.Read(ref started);
            await client.SendAsync("Runtime.runIfWaitingForDebugger", cancel.Token);
            return client;
        }, cancel.Token);

        // The World steps on this thread only: no await until the scripts have run.
        _f.Launcher.StartJavaScript();
        Volatile.Write(ref started, true);
        _f.Bundles.StepUntil(() => _f.Launcher.EntryStepDone, "the entry step");
        await using var attached = await debugger;
        // The pause is recorded by the client's read loop on another thread, so it may come in
        // slightly after the entry step is done.
        Wait.Until(() => !attached.PausedAt.IsEmpty, "the pause");

        Assert.True(heldUntilRun, "the scripts started before the debugger let them run");
        Assert.False(_f.Launcher.env!.DebuggerWaitTimedOut);
        // The inspector counts lines from 0, so the pause is at the first line of the entry
        // module, under the configured root. One element means there was a single pause.
        Assert.Equal([("/game/scripts/bootstrap.js", 0)], attached.PausedAt);
        Assert.Contains(attached.Parsed, script => script.Url == "/game/scripts/bootstrap.js");
        // Only the host's one-off evaluations are passing documents; the prelude is listed as the engine's own file.
        Assert.Contains(attached.Parsed, script => script.Url == "tamber:///tamber/prelude.js");
        Assert.DoesNotContain(attached.Parsed, script => script.Url.Contains("bootstrap", StringComparison.Ordinal) && script.Url.Contains("[temp]", StringComparison.Ordinal));
        Assert.Equal(true, _f.Eval("globalThis.initRan === true"));
        Assert.Contains(_f.Lines, line => line.EndsWith("[launcher]: init of bootstrap.js runs", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the Host header, an optional Origin and the start of the expected refusal.
    /// {port} is filled in by the test, as the free port is not known before it runs. The second
    /// row has the right address with another port, which is refused too.
    /// </summary>
    public static TheoryData<string, string?, string> ForeignRequests => new()
    {
        { "evil.example:{port}", null, "Host 'evil.example:{port}' is not this inspector's" },
        { "127.0.0.1:1", null, "Host '127.0.0.1:1' is not this inspector's" },
        { "127.0.0.1:{port}", "http://evil.example", "Origin 'http://evil.example' may not read the inspector" },
    };

    [Theory]
    [MemberData(nameof(ForeignRequests))]
    public async Task TheInspector_RefusesAForeignHostOrOrigin(string host, string? origin, string refusal)
    {
        var port = StartInspected();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{port}/json/list");
        // The connection still goes to 127.0.0.1. Only the header differs, so the refusal has to
        // come from the inspector's own check of it.
        request.Headers.Host = host.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (origin != null) request.Headers.Add("Origin", origin);

        using var answer = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        Assert.StartsWith(refusal.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TheInspector_ListsItsTargetsAtItsOwnPort_AndUpgradesOnlyWithoutAForeignOrigin()
    {
        var port = StartInspected();
        using var http = new HttpClient();
        using var cancel = new CancellationTokenSource(Wait.Limit);

        // localhost is accepted as a host name beside the numeric address, and the socket URL in
        // the answer must carry the inspector's port.
        var list = await http.GetStringAsync($"http://localhost:{port}/json/list", cancel.Token);
        var socketUrl = new Uri((string)System.Text.Json.Nodes.JsonNode.Parse(list)!.AsArray()[0]!["webSocketDebuggerUrl"]!);
        Assert.Equal(port, socketUrl.Port);

        using var foreign = new System.Net.WebSockets.ClientWebSocket();
        foreign.Options.SetRequestHeader("Origin", "https://evil.example");
        var refused = await Assert.ThrowsAnyAsync<System.Net.WebSockets.WebSocketException>(() => foreign.ConnectAsync(socketUrl, cancel.Token));
        // The status code may stand in the outer or the inner exception, so both messages are
        // searched for it.
        Assert.Contains("403", refused.Message + refused.InnerException?.Message);

        using var own = new System.Net.WebSockets.ClientWebSocket();
        // An Origin header as such is no obstacle: the devtools one is let through, while the
        // foreign web origin above gets a 403.
        own.Options.SetRequestHeader("Origin", "devtools://devtools");
        await own.ConnectAsync(socketUrl, cancel.Token);
        Assert.Equal(System.Net.WebSockets.WebSocketState.Open, own.State);
    }

    /// <summary>Starts the scripts (the usual bootstrap and util unless given) with the inspector on a free port; gives the port.</summary>
    private int StartInspected(params (string Name, string Source)[] modules)
    {
        // Modules passed in replace the usual pair entirely, so they must bring along whatever
        // they require.
        _f.Pack(modules.Length > 0 ? modules : [("bootstrap", Bootstrap), ("util", "exports.name = 'u';")]);
        var port = LoopbackPorts.Free();
        _f.Launcher.DebuggerPort = port;
        _f.Launcher.EnableDebugger = true;
        _f.Start();
        return port;
    }

    [Fact]
    public void WaitingForTheDebugger_EndsAtTheLimit_WhenNoneAttaches()
    {
        _f.Pack(("bootstrap", "exports.init = () => { globalThis.initRan = true; };"));
        _f.Launcher.DebuggerPort = LoopbackPorts.Free();
        _f.Launcher.EnableDebugger = true;
        _f.Launcher.WaitForDebugger = true;
        // Nobody attaches, so the start is held for 200 ms and then goes on. The environment
        // remembers that the wait ran out, and init still runs.
        _f.Launcher.DebuggerWaitLimit = TimeSpan.FromMilliseconds(200);
        _f.Start();

        Assert.True(_f.Launcher.env!.DebuggerWaitTimedOut);
        Assert.Equal(true, _f.Eval("globalThis.initRan === true"));
    }

    /// <summary>The addresses listening on a TCP port, from the kernel's socket tables.</summary>
    private static List<string> ListeningAddresses(int port)
    {
        var found = new List<string>();
        foreach (var table in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            // The tables exist only on Linux, and where neither file is present the list comes
            // back empty.
            if (!File.Exists(table)) continue;
            foreach (var line in File.ReadLines(table).Skip(1))
            {
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var local = fields[1].Split(':');
                // The second field is the local address and port in hex, the fourth the state,
                // where 0A means listening. Port 9229, for instance, appears as 240D.
                if (fields[3] != "0A" || Convert.ToInt32(local[1], 16) != port) continue;
                found.Add(local[0] switch
                {
                    "0100007F" => "127.0.0.1",
                    "00000000000000000000000001000000" => "::1",
                    var other => other,
                });
            }
        }
        return found;
    }
}
