/*
 * Tests that scripts loaded from a folder are restarted when a module in it changes. The
 * constructor hands the launcher a temporary folder holding a version module and a bootstrap, then
 * each test starts the scripts, rewrites files and steps the world until a restart line appears in
 * the log. State that must survive a restart is read from the host, while script globals show
 * which run is current.
 */
using Tamber.Shell.Script;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Script;

/// <summary>Scripts read from a folder restart when a module in it changes.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private const string Restarted = "[launcher]: scripts changed (";

    private readonly LauncherFixture _f = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("tamber-scripts-").FullName;

    public LiveReloadTests()
    {
        // The folder is set and filled here because the tests call Start first, and the entry step
        // needs bootstrap.js in place.
        _f.Launcher.ScriptsFolder = _folder;
        Write("lib/version.js", "exports.value = 1;");
        Write("bootstrap.js", Bootstrap);
    }

    /// <summary>Counts frames, keeps a host callback and records the finalize of each run in the host's settings, which outlive environments.</summary>
    private const string Bootstrap = """
        exports.init = function (launcher) {
            globalThis.version = require('lib/version.js').value;
            globalThis.frames = 0;
            launcher.JS_update = () => frames++;
            launcher.JS_finalize = () => Tamber.TsReflectDefine.Instance.setDebuggerCallBack('2', 'finalized ' + version);
            Tamber.TsReflectDefine.Instance.AddEscapeAction(() => { globalThis.escaped = version; });
        };
        """;

    public void Dispose()
    {
        // The fixture goes first, so the folder still exists while the script environment shuts
        // down.
        _f.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ABurstOfChanges_RestartsTheScriptsOnce_AfterTheFolderIsQuiet()
    {
        _f.Start();
        Assert.Equal(1, _f.Eval("version"));

        Write("lib/version.js", "exports.value = 2;");
        Write("lib/extra.js", "exports.unused = true;");
        Write("notes.txt", "not a module");
        // Waiting here does not step the world, so the check after the single step below shows
        // that a noticed change alone does not restart anything: version still reads 1.
        Wait.Until(() => _f.Launcher.watcher!.PendingCount >= 2, "the watcher noticing both modules");
        _f.Bundles.World.Step(1.0 / 60);
        Assert.Equal(1, _f.Eval("version"));

        _f.Bundles.StepUntil(() => Restarts().Count > 0, "the restart");
        // The new run needs a frame of its own before its JS_update can raise frames above 0.
        _f.Bundles.World.Step(1.0 / 60);

        // Two changed modules give one line with their names in order, and notes.txt is absent
        // from it.
        Assert.Equal(["[launcher]: scripts changed (lib/extra.js, lib/version.js): restarting the script environment"], Restarts());
        Assert.Equal(2, _f.Eval("version"));
        Assert.True((int)_f.Eval("frames")! > 0, "the new scripts' frame callback does not run");
        // The text was stored by the old run's JS_finalize, so it carries the old version 1 even
        // though version now reads 2.
        Assert.Equal("finalized 1", TsReflectDefine.Instance.loginUserId);
    }

    [Fact]
    public void CallbacksOfTheOldScripts_AreIgnored_AndABrokenChangeIsLoggedUntilTheNextFix()
    {
        _f.Start();
        Write("bootstrap.js", "exports.init = function ( {");
        _f.Bundles.StepUntil(() => Restarts().Count == 1, "the first restart");

        // This action was registered by the first run, whose environment is gone, so the call must
        // end in the warning checked below.
        TsReflectDefine.Instance.RunEscapeAction();
        Assert.Null(_f.Launcher.JS_update);
        Assert.Contains(_f.Bundles.Errors, line => line.Contains("the entry module bootstrap.js did not load", StringComparison.Ordinal));
        // The scripts ran before: a broken edit does not count as a game that cannot start.
        Assert.Null(_f.Launcher.EntryFailure);
        Assert.Contains(_f.Bundles.Warnings, line => line.Contains("a callback of a disposed script environment was called and ignored", StringComparison.Ordinal));

        Write("bootstrap.js", Bootstrap);
        _f.Bundles.StepUntil(() => Restarts().Count == 2, "the second restart");
        TsReflectDefine.Instance.RunEscapeAction();

        // The working bootstrap registered a new escape action, and lib/version.js was not touched
        // in this test, so the action stores 1.
        Assert.Equal(1, _f.Eval("escaped"));
        Assert.NotNull(_f.Launcher.JS_update);
    }

    /// <summary>The restart lines, without their time stamps.</summary>
    private List<string> Restarts() => [.. _f.Lines.Where(l => l.Contains(Restarted, StringComparison.Ordinal)).Select(l => l[l.IndexOf(Restarted, StringComparison.Ordinal)..])];

    private void Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
