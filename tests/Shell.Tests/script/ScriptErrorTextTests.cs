/*
 * Provokes a host exception from a script and checks the text it leaves in two places: the error
 * the script catches and the description made for the log. The script module comes from an
 * in-memory loader and calls turnOnMusic without initAudioManager having run, which is what makes
 * the host call fail. Both tests end in the same check for host source paths.
 */
using Microsoft.ClearScript;
using Tamber.Platform.Scripting;
using Tamber.Shell.Script;
using Tamber.Shell.Tests.Bundles;

namespace Tamber.Shell.Tests.Script;

/// <summary>What a failing host call leaves in the script and in the log: the script's own stack and the host's frames, never the build's source files.</summary>
public sealed class ScriptErrorTextTests : IDisposable
{
    /// <summary>
    /// The host call stands on the second line of the module, which is why the tests look for ":2:"
    /// after its name.
    /// </summary>
    private const string Music = "exports.play = function () {\n  Tamber.TsReflectDefine.Instance.turnOnMusic(true);\n};";

    private readonly BundleFixture _world = new();
    private readonly ScriptEnvironment _env;

    public ScriptErrorTextTests() =>
        _env = new ScriptEnvironment(new OneModule(), -1, new ScriptEnvironmentOptions { Register = AutoStaticCodeRegister.Register, ReportError = _ => { } });

    /// <summary>
    /// The environment goes first, while the world it was created in still exists.
    /// </summary>
    public void Dispose()
    {
        _env.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void TheErrorAScriptCatches_HasTheHostExceptionText_AndTheScriptsStack_WithoutHostSourcePaths()
    {
        // Message and stack come back as one string with a marker line between them, so the
        // message can be cut out and checked alone.
        var caught = (string)_env.Eval("(() => { try { require('game/music.js').play(); } catch (e) { return e.message + '\\n--\\n' + e.stack; } })()", "test")!;
        var message = caught[..caught.IndexOf("\n--\n", StringComparison.Ordinal)];

        Assert.StartsWith("C# Exception:The music channel is not bound", message);
        Assert.Matches(@",stack:\s+at Tamber\.Shell\.Script\.TsReflectDefine\.", message);
        Assert.Contains("(tamber:///game/music.js:2:", caught);
        AssertNoHostSourcePaths(caught);
    }

    [Fact]
    public void TheErrorTheLogGets_KeepsTheScriptsPlace_WithoutHostSourcePaths()
    {
        var e = Assert.ThrowsAny<ScriptEngineException>(() => _env.Eval("require('game/music.js').play()", "test"));
        var logged = _env.Describe(e);

        Assert.Contains("C# Exception:The music channel is not bound", logged);
        Assert.Contains("tamber:///game/music.js:2:", logged);
        AssertNoHostSourcePaths(logged);
    }

    /// <summary>
    /// Looks for three traces of a source path: a C# file name with a line, the ":line " of .NET
    /// stack traces, and the folder above the tests, taken from where the tests run.
    /// </summary>
    private static void AssertNoHostSourcePaths(string text)
    {
        Assert.DoesNotContain(".cs:", text);
        Assert.DoesNotContain(":line ", text);
        Assert.DoesNotContain(AppContext.BaseDirectory.Split("/tests/")[0], text);
    }

    private sealed class OneModule : IModuleLoader
    {
        public bool FileExists(string filepath) => filepath == "game/music.js";

        public string? ReadFile(string filepath, out string debugpath)
        {
            debugpath = filepath;
            return Music;
        }
    }
}
