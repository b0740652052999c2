/*
 * Checks the player from the outside: PlayerProcess.Run gets command-line options and an
 * environment, and the tests judge the run by its exit code and captured output. The screenshot
 * test also decodes the picture that the run wrote. xUnit builds a new instance for each test, so
 * each has its own temporary folder for data, scripts and pictures, which Dispose deletes
 * afterwards.
 */
using Tamber.Platform.Assets;

namespace Tamber.EndToEnd.Tests.Player;

public sealed class PlayerRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-player-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AHeadlessRunLaunchesTheGameReportsItsStartAndExitsCleanly()
    {
        var (code, output) = PlayerProcess.Run("--headless", "--frames", "120", "--startup-report", "--data", Path.Combine(_dir, "data"), "--confirm-downloads");

        // The output is the assertion message, so a failed run shows what the player printed and
        // not just a wrong code.
        Assert.True(code == 0, output);
        Assert.Contains("[launcher]:启动游戏...", output);
        // Exactly one line may start with the prefix; a repeated report fails the test just as a
        // missing one does.
        Assert.Single(output.Split('\n'), line => line.StartsWith(Tamber.Player.StartupReport.Prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void AHeadlessRunReachesTheScripts_WhichCloseTheLoadingWindow()
    {
        var (code, output) = PlayerProcess.Run("--headless", "--frames", "240", "--data", Path.Combine(_dir, "data"), "--confirm-downloads");

        Assert.True(code == 0, output);
        Assert.Contains("[launcher]: init of bootstrap.js runs", output);
        Assert.Contains("[js]: [demo] init running", output);
        Assert.Contains("[js]: [demo] script phase done: loading window closed", output);
    }

    [Fact]
    public void WithAScriptsFolder_TheModulesComeFromDisk()
    {
        var scripts = Directory.CreateDirectory(Path.Combine(_dir, "scripts")).FullName;
        // The asserted line needs both files: bootstrap.js must come from this folder, and its
        // relative require must find helper.js beside it to add 'hello'.
        File.WriteAllText(Path.Combine(scripts, "bootstrap.js"), "exports.init = () => console.log('from the folder ' + require('./helper.js').word);");
        File.WriteAllText(Path.Combine(scripts, "helper.js"), "exports.word = 'hello';");

        var (code, output) = PlayerProcess.Run("--headless", "--frames", "120", "--data", Path.Combine(_dir, "data"), "--scripts", scripts, "--confirm-downloads");

        Assert.True(code == 0, output);
        Assert.Contains("[js]: from the folder hello", output);
    }

    [Theory]
    [InlineData("--wait-for-debugger")]
    [InlineData("--debug-port", "0")]
    [InlineData("--scripts", "/no/such/folder")]
    public void BadScriptOptionsAreRefused(params string[] args)
    {
        var (code, output) = PlayerProcess.Run([.. args, "--headless"]);

        Assert.NotEqual(0, code);
        // args[0] is the option's name, so for "--debug-port", "0" the message has to name the
        // option and not merely the value.
        Assert.Contains(args[0], output);
    }

    [Fact]
    public void BadOptionsAreRefusedWithANonZeroExitCode()
    {
        var (code, output) = PlayerProcess.Run("--frames", "0", "--headless");

        Assert.NotEqual(0, code);
        Assert.Contains("--frames", output);
    }

    [Fact]
    public void WithoutADisplayTheWindowRunSaysSoAndPointsAtHeadless()
    {
        // Without --headless the run wants a window, and the null entry takes DISPLAY away even on
        // a machine that has one.
        var (code, output) = PlayerProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--frames", "5", "--data", Path.Combine(_dir, "data"));

        Assert.Equal(2, code);
        Assert.Contains("DISPLAY", output);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void TheWindowShowsTheSplashPicture()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display (DISPLAY): run it through scripts/test.sh, which starts Xvfb.");
        var shot = Path.Combine(_dir, "shot.png");

        var (code, output) = PlayerProcess.Run("--frames", "20", "--screenshot", shot, "--data", Path.Combine(_dir, "data"));

        Assert.True(code == 0, output);
        var image = Texture.Decode(File.ReadAllBytes(shot), shot);
        // The sample points below are fixed pixels of a 405 by 720 picture, so the size is checked
        // before them.
        Assert.Equal((405, 720), (image.Width, image.Height));
        // The demo splash: a bright sun above the middle, dark green hills below, a blue sky at the top.
        AssertPixel(image, 202, 273, p => p.R > 200 && p.G > 150);
        AssertPixel(image, 200, 560, p => p.G > p.R && p.G > p.B && p.G < 120);
        AssertPixel(image, 20, 20, p => p.B > p.R && p.B > 60);
    }

    private static void AssertPixel(Texture image, int x, int y, Func<(byte R, byte G, byte B), bool> expected)
    {
        // Pixels are four bytes each, row after row from the top: (20, 20) starts at (20 * 405 +
        // 20) * 4 = 32480. The fourth byte, alpha, is not looked at.
        var i = (y * image.Width + x) * 4;
        var pixel = (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
        Assert.True(expected(pixel), $"Pixel ({x}, {y}) is {pixel}");
    }
}
