/*
 * Checks what the player does when an installed file or the entry script cannot be used. Two tests
 * run it as a process through PlayerProcess.Run; the third starts it inside the test process,
 * steps its frames and clicks with a real pointer, reading the loading window through the static
 * initWnd.Instance. The damage test is a sequence of three runs on one data folder: install, start
 * with the damaged file, fetch again. The other two provoke the failure with an empty scripts
 * folder.
 */
using Tamber.Platform.Desktop;
using Tamber.Player;
using Tamber.Shell.Boot;
using Tamber.Shell.Script;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>Installed content that no longer decodes never bricks the game; a game that cannot start says so and fails the run.</summary>
public sealed class InstalledContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-installed-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ADamagedInstalledScriptBundleIsSetAside_TheGameStartsFromThePackage_AndTheNextUpdateFetchesItAgain()
    {
        var data = Path.Combine(_dir, "data");
        // The confirmed download puts bundlejs.jb into abForce; without it there would be no
        // installed file to damage below.
        var (installCode, install) = PlayerProcess.Run("--headless", "--frames", "240", "--data", data, "--confirm-downloads");
        Assert.True(installCode == 0, install);
        Assert.Contains("forced file bundlejs.jb downloaded", install);

        // What a new package key or a bad disk leaves: an installed file whose key block no longer unwraps.
        var installed = Path.Combine(data, "abForce", "bundlejs.jb");
        var bytes = File.ReadAllBytes(installed);
        // Overwriting in place keeps the file's name and length, so a check for presence or size
        // alone would not notice the damage.
        Array.Clear(bytes, 0, 16);
        File.WriteAllBytes(installed, bytes);

        // No --confirm-downloads here, so a replacement cannot be fetched by consent: the title
        // screen has to come from the package's own scripts.
        var (healCode, heal) = PlayerProcess.Run("--headless", "--frames", "240", "--data", data);
        Assert.True(healCode == 0, heal);
        Assert.Contains($"the installed file {installed} cannot be decoded or opened", heal);
        Assert.Contains("init of bootstrap.js runs", heal);
        Assert.Contains("title screen shown", heal);
        // The damaged file is renamed, not deleted. Freeing the installed name matters as much as
        // keeping the copy, because the next run must find the bundle missing and download it.
        Assert.True(File.Exists(installed + ".bad"), heal);
        Assert.False(File.Exists(installed), heal);

        // Confirming again lets the missing bundle download; the absent decode message shows that
        // the file set aside is not picked up again.
        var (againCode, again) = PlayerProcess.Run("--headless", "--frames", "240", "--data", data, "--confirm-downloads");
        Assert.True(againCode == 0, again);
        Assert.Contains("forced file bundlejs.jb downloaded", again);
        Assert.DoesNotContain("cannot be decoded", again);
        Assert.Contains("title screen shown", again);
    }

    [Fact]
    public void AGameWhoseEntryModuleDoesNotLoadEndsAHeadlessRunWithExitCode1()
    {
        // The folder exists but holds no bootstrap.js, so the option itself is acceptable and the
        // failure comes only when the entry module is loaded.
        var emptyScripts = Directory.CreateDirectory(Path.Combine(_dir, "scripts")).FullName;

        var (code, output) = PlayerProcess.Run("--headless", "--seconds", "60", "--data", Path.Combine(_dir, "data"), "--confirm-downloads", "--scripts", emptyScripts);

        // Code 1 keeps a game that failed to start apart from a finished run (0) and from unusable
        // options or folders (2, see PlayerStartErrorTests).
        Assert.True(code == 1, output);
        Assert.Contains("the entry module bootstrap.js did not load", output);
        Assert.Contains("The game did not start: its entry module bootstrap.js did not load", output);
    }

    [Fact]
    public void InAWindowTheLoadingWindowSaysTheGameCouldNotStart_AndQuitEndsIt()
    {
        // A missing display fails the test with an instruction instead of skipping it, so the gap
        // cannot go unnoticed.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display (DISPLAY): run it through scripts/test.sh, which starts Xvfb.");
        var emptyScripts = Directory.CreateDirectory(Path.Combine(_dir, "scripts")).FullName;
        var output = new StringWriter();
        // One writer takes both output streams. Start returns null when the player cannot start,
        // and the exception then carries the reason written there.
        using var world = PlayerStartup.Start(new PlayerOptions { DataFolder = Path.Combine(_dir, "data"), ConfirmDownloads = true, ScriptsFolder = emptyScripts }, output, output)
            ?? throw new InvalidOperationException("The player did not start: " + output);
        using var pointer = new XTestPointer();

        RealFrames.Until(world, () => initWnd.Instance.BoxShown, "the box saying the game could not start");
        // One more frame after the flag turns true, so that the box is drawn before the screenshot
        // is taken.
        world.RunFrame();
        ((DesktopBackend)world.Backend).SaveScreenshot(Screenshots.PathOf("start-failed.png"));

        Assert.Equal(JavaScriptLauncher.StartFailedText, initWnd.Instance.TipText);
        Assert.Equal("100%", initWnd.Instance.ProgressText);
        Assert.NotNull(JavaScriptLauncher.Singleton.EntryFailure);
        // The cancel button doubles as Quit here, so its title is checked before it is clicked.
        var quit = initWnd.Instance.CancelButton ?? throw new InvalidOperationException("The loading window has no cancel button.");
        Assert.Equal("Quit", quit.Title);
        // The click goes through the X server to the window, so its effect shows only after
        // further frames; hence the wait for QuitRequested.
        new WindowPointer(world, pointer).Click(DemoUi.WindowPixelOf(world, quit));
        RealFrames.Until(world, () => world.QuitRequested, "the run to end after Quit");
    }
}
