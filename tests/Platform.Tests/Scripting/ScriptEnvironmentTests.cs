/*
 * Tests the JavaScript environment by evaluating small scripts in it: modules, errors, timers,
 * byte buffers, callbacks and limits. Modules come from a dictionary in place of files, and
 * reported errors gather in a list. Errors take two ways: those raised in Eval reach the caller as
 * exceptions, while those of timers and of callbacks called by the host go to ReportError and the
 * host runs on. Timers run when a test calls Tick, so no test has to wait for them.
 */
using Microsoft.ClearScript;
using Tamber.Platform.Scripting;

namespace Tamber.Platform.Tests.Scripting;

/// <summary>
/// xUnit makes a new instance for each test and disposes it afterwards, so modules, errors and
/// script globals do not carry over.
/// </summary>
public sealed class ScriptEnvironmentTests : IDisposable
{
    private readonly List<string> _errors = [];
    /// <summary>
    /// Tests fill and change this after the environment is built, so the loader has to work on this
    /// dictionary and not on a copy.
    /// </summary>
    private readonly Dictionary<string, string> _modules = [];
    private readonly ScriptEnvironment _env;

    // The default budget: a short one interrupted ordinary tests on a loaded machine; only the budget's own test takes one.
    public ScriptEnvironmentTests() => _env = MakeEnvironment(new ScriptEnvironmentOptions().InterruptBudget);

    private ScriptEnvironment MakeEnvironment(TimeSpan budget) =>
        new(new MapLoader(_modules), -1, new ScriptEnvironmentOptions { ReportError = _errors.Add, InterruptBudget = budget });

    public void Dispose() => _env.Dispose();

    [Fact]
    public void Require_ResolvesRelativePaths_CachesModules_AndPassesModuleVariables()
    {
        // Running this body twice on the same exports would make count 2; the second require takes
        // the cached module, and it stays 1.
        _modules["lib/a.js"] = "exports.count = (exports.count || 0) + 1; exports.b = require('./sub/b.js'); exports.file = __filename;";
        // From lib/sub, '../c.js' leads to lib/c.js: a relative path resolves against the module
        // that requires it.
        _modules["lib/sub/b.js"] = "module.exports = { up: require('../c.js').name, dir: __dirname };";
        _modules["lib/c.js"] = "exports.name = 'c';";

        var text = _env.Eval("const a = require('lib/a.js'); require('lib/a.js'); [a.count, a.b.up, a.b.dir, a.file].join('|')", "chunk");

        Assert.Equal("1|c|lib/sub|lib/a.js", text);
    }

    [Fact]
    public void AnErrorInACompiledModule_NamesTheSourceLines_OfItsInlineMap()
    {
        // Read from beside the test assembly, so the fixture has to be copied to the output
        // directory.
        _modules["game/app.js"] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripting", "Fixtures", "compiled-app.js"));
        _modules["plain.js"] = "exports.fail = function () {\n  throw new Error('plain');\n};";
        // A module of the same file name elsewhere keeps its own name: only the mapped module is rewritten.
        _modules["other/app.js"] = "exports.other = true;";

        // -1 makes check() throw inside start(), which puts both functions on the stack. The cast
        // is needed because the assertion returns the interface type, which the compiler does not
        // take for an Exception.
        var compiled = _env.Describe((Exception)Assert.IsAssignableFrom<IScriptEngineException>(Record.Exception(() => _env.Eval("require('other/app.js'); require('game/app.js').start(-1)", "chunk"))));
        var plain = _env.Describe((Exception)Assert.IsAssignableFrom<IScriptEngineException>(Record.Exception(() => _env.Eval("require('plain.js').fail()", "chunk"))));

        // The throw in check() and its caller start(), at their lines of compiled-app.ts; no compiled line is left.
        Assert.Contains("source/scripts/game/app.ts:7:", compiled);
        Assert.Contains("source/scripts/game/app.ts:3:", compiled);
        Assert.DoesNotContain("app.js", compiled);
        // A module without a map keeps its own name and line.
        Assert.Contains("/debug/plain.js:2:", plain);
    }

    [Fact]
    public void Require_OfAMissingModule_OrOneWithASyntaxError_ThrowsIntoTheScript_AndCanBeRetried()
    {
        _modules["bad.js"] = "let x = ;";

        Assert.Equal("Cannot find module 'none.js'", _env.Eval("try { require('none.js'); } catch (e) { e.message }", "chunk"));
        var syntax = (string)_env.Eval("try { require('bad.js'); } catch (e) { e.message }", "chunk")!;
        Assert.Contains("SyntaxError", syntax);

        // The failed module must not stay cached, or this corrected source would not be loaded.
        _modules["bad.js"] = "exports.ok = true;";
        Assert.Equal(true, _env.Eval("require('bad.js').ok", "chunk"));
    }

    [Fact]
    public void Eval_ErrorsReachTheCaller_NamingTheChunk()
    {
        var e = Assert.ThrowsAny<ScriptEngineException>(() => _env.Eval("null.x", "my-chunk"));
        Assert.Contains("my-chunk", e.ErrorDetails);
    }

    [Fact]
    public void Timers_RunWhenDue_InOrder_RepeatAndClear()
    {
        _env.Eval("globalThis.log = []; setTimeout(() => log.push('t50'), 50); const i = setInterval(() => { log.push('i30'); if (log.length > 3) clearInterval(i); }, 30); setTimeout(() => log.push('t0'));", "chunk");

        // Tick takes seconds. t0 runs first, i30 at 30 ms, t50 at 50 and i30 again at 60. That
        // makes four entries, more than 3, so the interval clears itself and the later ticks add
        // nothing.
        foreach (var ms in new[] { 0, 10, 30, 50, 60, 90, 200, 400 }) _env.Tick(ms / 1000.0);

        Assert.Equal("t0,i30,t50,i30", _env.Eval("log.join(',')", "chunk"));
    }

    [Fact]
    public void Tick_RunsPendingPromiseJobs_AndReportsATimerError_WithoutThrowing()
    {
        // The first timer just queues a promise job and the second throws; one Tick has to finish
        // the job and report the error.
        _env.Eval("globalThis.done = 0; setTimeout(() => Promise.resolve().then(() => { done = 1; })); setTimeout(() => { throw new Error('timer broke'); });", "chunk");

        _env.Tick(0.001);

        Assert.Equal(1, _env.Eval("done", "chunk"));
        Assert.Contains(_errors, e => e.Contains("timer broke"));
    }

    [Fact]
    public void ArrayBuffers_RoundTrip_EmptySmallAndLarge()
    {
        foreach (var size in new[] { 0, 3, 16 * 1024 * 1024 })
        {
            var bytes = new byte[size];
            // The cast keeps the low eight bits, so i = 37 gives 259 - 256 = 3. The varied pattern
            // exposes shifted or missing bytes.
            for (var i = 0; i < size; i++) bytes[i] = (byte)(i * 7);
            var buffer = _env.NewArrayBuffer(bytes);
            Assert.Equal(bytes, ScriptEnvironment.ToBytes(buffer));
        }
        Assert.Equal(new byte[] { 1, 2, 255 }, ScriptEnvironment.ToBytes(_env.Eval("new Uint8Array([1, 2, 255]).buffer", "chunk")));
        Assert.Null(ScriptEnvironment.ToBytes(_env.Eval("'not a buffer'", "chunk")));
    }

    [Fact]
    public void Callbacks_OfDeclaredShapes_CallTheScript_AndConvertResults()
    {
        // A delegate type must be declared before ToCallback can convert to it; the undeclared
        // Action<double> below throws.
        _env.DeclareCallback<Action<int, string>>();
        _env.DeclareCallback<Func<int, string>>();
        _env.Eval("globalThis.seen = ''", "chunk");

        _env.ToCallback<Action<int, string>>(_env.Eval("(n, s) => { seen = n + s; }", "chunk"))!(4, "x");
        var toText = _env.ToCallback<Func<int, string>>(_env.Eval("n => n * 2", "chunk"))!;

        Assert.Equal("4x", _env.Eval("seen", "chunk"));
        // The script returns the number 14, which the declared string result turns into text.
        Assert.Equal("14", toText(7));
        // Null, or a value that is not a function, gives null, so callers have to check the
        // result.
        Assert.Null(_env.ToCallback<Action<int, string>>(null));
        Assert.Null(_env.ToCallback<Action<int, string>>(_env.Eval("42", "chunk")));
        Assert.Throws<InvalidOperationException>(() => _env.ToCallback<Action<double>>(_env.Eval("() => 0", "chunk")));
    }

    [Fact]
    public void ACallbackThatThrows_OutsideAnyScriptCall_IsReported_NotThrown()
    {
        _env.DeclareCallback<Action>();
        var callback = _env.ToCallback<Action>(_env.Eval("() => { throw new Error('inside callback'); }", "chunk"))!;

        // No script is running here that could catch the error, so it goes to ReportError and the
        // call returns.
        callback();

        Assert.Contains(_errors, e => e.Contains("inside callback"));
    }

    [Fact]
    public void AnEndlessLoop_IsInterruptedAfterTheBudget_AndTheEnvironmentGoesOn()
    {
        // This environment has the short budget but reports to the same _errors list, where the
        // two interruptions are counted.
        using var env = MakeEnvironment(TimeSpan.FromMilliseconds(200));
        env.DeclareCallback<Action<float>>();
        var update = env.ToCallback<Action<float>>(env.Eval("dt => { while (true) {} }", "chunk"))!;

        update(0.016f);
        env.Eval("setTimeout(() => { for (;;) {} })", "chunk");
        // One second is past the timer's zero delay, so its endless loop runs inside this call and
        // is the second to be interrupted.
        env.Tick(1);

        Assert.Equal(2, _errors.Count(e => e.Contains("interrupted")));
        Assert.Equal(2, env.Eval("1 + 1", "chunk"));
    }

    [Fact]
    public void HugeStrings_CrossTheBoundary()
    {
        var huge = new string('x', 20_000_000);
        _env.DeclareCallback<Func<string, string>>();
        var echo = _env.ToCallback<Func<string, string>>(_env.Eval("s => s + s.length", "chunk"))!;

        // The appended length shows that the script received all 20 million characters, and the
        // equality that they came back.
        Assert.Equal(huge + "20000000", echo(huge));
    }

    [Fact]
    public void AnAllocationPastTheHeapLimit_IsAScriptError_NotACrash()
    {
        // A separate environment keeps the exhausted heap away from _env. The arrays stay
        // reachable through a, so garbage collection cannot free them before the 64 MiB limit is
        // met.
        using var small = new ScriptEnvironment(new MapLoader([]), -1, new ScriptEnvironmentOptions { MaxHeapBytes = 64UL * 1024 * 1024, ReportError = _errors.Add });

        Assert.ThrowsAny<Exception>(() => small.Eval("const a = []; for (;;) a.push(new Array(100000).fill(1));", "chunk"));
    }
}
