/*
 * Starts the whole player headless inside the test process, presses its UI elements by name and
 * judges the result from the UI tree, the engine's singletons and the captured log. Each test
 * begins with StartAtTitle, which returns a world once the scripts have logged a title screen,
 * then alternates input with RealFrames.Until, which waits for effects that take more than a frame
 * or two. Players started within one test share a data folder and a log, so settings carry over
 * from one run to the next and log counts accumulate. Checks made straight after DemoUi.Click or
 * DemoUi.Back rely on the input having taken effect by the time those calls return.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Player;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Resources;
using Tamber.Shell.Script;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>The demo game's scripts, played headless through the backend's input.</summary>
public sealed class DemoGameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test begins with an empty
    /// folder and an empty log.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("tamber-game-").FullName;
    private readonly StringWriter _log = new();

    // The player logs from worker threads too; the synchronised writer takes its own lock for each write.
    private readonly TextWriter _output;

    /// <summary>
    /// Assigned here because a field initializer cannot refer to another instance field.
    /// </summary>
    public DemoGameTests() => _output = TextWriter.Synchronized(_log);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void TheStartButtonOpensARound_HitsRaiseTheScore_AndTheBackKeyLeadsBackToTheTitleAndAQuitQuestion()
    {
        using var world = StartAtTitle();

        DemoUi.Click(world, DemoUi.Get(world, "start"));
        RealFrames.Until(world, () => DemoUi.Find(world, "target") != null, "the round's target");
        var score = (UiText)DemoUi.Get(world, "score");
        Assert.Equal("Score 0", score.Text);
        for (var hits = 1; hits <= 3; hits++)
        {
            var expected = "Score " + hits;
            // The condition itself clicks, so the target is pressed again on each poll until the
            // score reads the expected value. The position is looked up afresh for each press.
            RealFrames.Until(world, () =>
            {
                DemoUi.Click(world, DemoUi.Get(world, "target"));
                return score.Text == expected;
            }, "hit " + hits);
        }
        Assert.Contains("[demo] level 1 score 3", Log);
        Assert.Equal("click", TsReflectDefine.Instance.soundSource!.Clip!.Name);
        Assert.True(ResManager.Instance.IsLoaded("game/target.png"));

        DemoUi.Back(world);
        RealFrames.Until(world, () => Log.Contains("[demo] left level 1 with score 3", StringComparison.Ordinal), "the way back to the title");
        Assert.Null(DemoUi.Find(world, "target"));
        Assert.False(ResManager.Instance.IsLoaded("game/target.png"), "leaving the round should release its picture");
        Assert.Equal("Best score 3", ((UiText)DemoUi.Get(world, "best")).Text);

        DemoUi.Back(world);
        RealFrames.Until(world, () => DemoUi.Find(world, "quit") != null, "the quit question");
        // The second Back closes the question rather than confirming it. The single log line
        // checked below shows that this press did not ask again.
        DemoUi.Back(world);
        Assert.Null(DemoUi.Find(world, "quit"));
        Assert.Single(Lines("[demo] quit question shown"));

        // The best score is kept in the settings store: the next run's title shows it.
        world.Dispose();
        // Uses the same data folder as the first run, which is how the score reaches it. The first
        // world has to be disposed before this one starts.
        using var next = StartAtTitle();
        Assert.Equal("Best score 3", ((UiText)DemoUi.Get(next, "best")).Text);
    }

    [Fact]
    public void TheSecondLevelDownloadsItsBundlesWithProgress_AndThePanelsReachThePlatformTheSettingsAndTheEchoServer()
    {
        using var world = StartAtTitle();

        // The in-game files are listed by the background list, which arrives beside the scripts' start.
        RealFrames.Until(world, () => InGameForceFileList.Singleton.HasFileToDownload(false), "the in-game download's list");
        DemoUi.Click(world, DemoUi.Get(world, "level2"));
        RealFrames.Until(world, () => Log.Contains("[demo] level 2 started", StringComparison.Ordinal), "level 2 after its download");
        // Compares the full sequence, so a skipped, repeated or out-of-order progress step fails
        // as well as a wrong total.
        Assert.Equal(["[demo] level 2 download: 0 of 2", "[demo] level 2 download: 1 of 2", "[demo] level 2 download: 2 of 2"], Lines("[demo] level 2 download"));
        Assert.True(DemoUi.Get(world, "target") is UiLoader { Texture: not null }, "the star picture from the downloaded bundle should show");
        DemoUi.Click(world, DemoUi.Get(world, "back"));

        DemoUi.Click(world, DemoUi.Get(world, "device"));
        Assert.Matches(@"\[demo\] device: Platform: desktop; Screen: \d+ x \d+, portrait; SDK type: 999; Channel: 1; Free memory: \d+ MB; Free disk: \d+ MB", Log);
        DemoUi.Click(world, DemoUi.Get(world, "close"));

        DemoUi.Click(world, DemoUi.Get(world, "settings"));
        // The chat button lies under the panel's shade, beside the panel: the shade takes the press.
        DemoUi.Click(world, DemoUi.Get(world, "chat"));
        // Had the press gone through the shade, the chat panel would be open and its list found
        // here.
        Assert.Null(DemoUi.Find(world, "lines"));
        var music = (UiButton)DemoUi.Get(world, "music");
        DemoUi.Click(world, music);
        Assert.Equal("Music off", music.Title);
        Assert.Equal(0f, TsReflectDefine.Instance.audioSource!.Volume);
        // Turns the music back on, which the volume and playing checks below depend on.
        DemoUi.Click(world, music);
        var slider = (UiSlider)DemoUi.Get(world, "music_volume");
        // The press lands near the slider's middle, hence a volume of 0.5 give or take 0.05. The
        // setting checked below holds the same value times a hundred, hence 45 to 55.
        DemoUi.Click(world, slider);
        Assert.Equal(0.5f, TsReflectDefine.Instance.audioSource!.Volume, 0.05f);
        Assert.True(TsReflectDefine.Instance.audioSource!.IsPlaying, "the music should play on the Camera channel");
        DemoUi.Back(world);
        Assert.Null(DemoUi.Find(world, "music"));
        Assert.InRange(world.Settings.GetInt("script.musicVolume"), 45, 55);
        // Read while the player is still running, so the setting must reach the disk without
        // waiting for shutdown.
        Assert.Contains("\"script.musicVolume\"", File.ReadAllText(world.Settings.FilePath), StringComparison.Ordinal);

        DemoUi.Click(world, DemoUi.Get(world, "chat"));
        RealFrames.Until(world, () => LinesOf(world).Contains("Connected. Type a line and press Send."), "the echo socket to open");
        world.Input.AddTypedText("hello there");
        // Lets the field take in the typed text before Send is pressed.
        world.RunFrame();
        DemoUi.Click(world, DemoUi.Get(world, "send"));
        RealFrames.Until(world, () => LinesOf(world).Contains("echo: hello there"), "the echo");
        Assert.Contains("me: hello there", LinesOf(world));
        // A packed run: the echo server passed as the one the version configuration names, not as any loopback address.
        Assert.False(world.Singleton<ScriptSandbox>().AllowLoopback);
        var input = (UiTextInput)DemoUi.Get(world, "input");
        Assert.True(input.IsFocused, "pressing Send should leave the focus in the text field");

        // A line longer than the list is wide wraps at its words: its entry is two lines tall, with a one-line entry's spacing (34 for 24).
        const string longLine = "a line that is long enough to need a second row in the list";
        world.Input.AddTypedText(longLine);
        world.RunFrame();
        input.Submit();
        RealFrames.Until(world, () => LinesOf(world).Contains("echo: " + longLine), "the long echo");
        // The echo is added after the player's own line and has just been waited for, so the last
        // entry is the echoed one.
        var entry = ((UiList)DemoUi.Get(world, "lines")).Children.OfType<UiComponent>().Last();
        Assert.Equal(2 * 24 + 10, entry.Height);
    }

    [Fact]
    public void ScriptsReloadedInPlaceStartFromACleanScreen_OneTitleOneChannelEachAndNoPanelLeftOpen()
    {
        // The demo's compiled modules, as its build leaves them.
        var compiled = Path.Combine(Path.GetDirectoryName(PlayerProcess.BuiltDemo().Source)!, "build", "scripts");
        // The scripts run from a copy because the test edits one of them below, and the build's
        // own output must stay as it was for other tests.
        var scripts = Path.Combine(_data, "scripts");
        foreach (var file in Directory.EnumerateFiles(compiled, "*.js", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(scripts, Path.GetRelativePath(compiled, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        using var world = StartAtTitle(scripts);
        // Leaves a panel open on purpose, so that the reload has something to clear away.
        DemoUi.Click(world, DemoUi.Get(world, "settings"));
        Assert.NotNull(DemoUi.Find(world, "music"));

        // Appending a comment changes the file, which sets off the reload, but leaves the script's
        // behaviour the same.
        File.AppendAllText(Path.Combine(scripts, "game", "title.js"), "\n// touched\n");
        // The first line came from StartAtTitle, the second comes from the reloaded scripts.
        RealFrames.Until(world, () => Lines("[demo] title screen shown").Count == 2, "the title of the reloaded scripts");

        var screen = world.Singleton<UiToolkit>().Screen.Root;
        Assert.Single(screen.Children, c => c.Name == "title");
        Assert.Null(DemoUi.Find(world, "music"));
        // Roots may still list an object already marked destroyed, so only live ones count. A
        // channel left over from before the reload would make two.
        Assert.Single(world.Scene.Roots, o => o.Name == "Camera" && !o.IsDestroyed);
        Assert.Single(world.Scene.Roots, o => o.Name == "Stage" && !o.IsDestroyed);
    }

    private World StartAtTitle(string? scriptsFolder = null)
    {
        // Counted before the start because the log may already hold title lines from an earlier
        // run. With two there already, the wait below ends at the third; a plain search for the
        // text would succeed at once.
        var shown = Lines("[demo] title screen shown").Count;
        var world = PlayerStartup.Start(new PlayerOptions { Headless = true, DataFolder = _data, ConfirmDownloads = true, ScriptsFolder = scriptsFolder }, _output, _output)
            ?? throw new InvalidOperationException("The player did not start: " + _output);
        RealFrames.Until(world, () => Lines("[demo] title screen shown").Count > shown, "the title screen");
        return world;
    }

    private string Log
    {
        get
        {
            // The synchronised writer locks on itself for each write, so holding the same lock
            // keeps worker threads from writing to the StringWriter while it is read.
            lock (_output) return _log.ToString();
        }
    }

    /// <summary>
    /// Drops whatever precedes the marker on a line, so "x [demo] quit" comes back as "[demo] quit"
    /// when asked for "[demo]". Where the marker is missing, IndexOf gives -1, Math.Max turns that
    /// into 0, and the uncut line is then filtered out by StartsWith.
    /// </summary>
    private List<string> Lines(string start) =>
        [.. Log.Split('\n').Select(l => l.TrimEnd('\r')).Select(l => l[Math.Max(0, l.IndexOf(start, StringComparison.Ordinal))..]).Where(l => l.StartsWith(start, StringComparison.Ordinal))];

    /// <summary>The chat panel's lines, oldest first.</summary>
    private static List<string> LinesOf(World world) =>
        [.. ((UiList)DemoUi.Get(world, "lines")).Children.OfType<UiComponent>().Select(line => ((UiText)line.GetChild("text")!).Text)];
}
