/*
 * Drives the player's test agent over a real loopback connection, with the player running headless
 * in the test's own process. The tests read the agent's port from the player's output, and the
 * driver collects events in the background while RealFrames keeps the world running. Steps, checks
 * and errors are then compared with what the driver received. Test mode comes from settings.json
 * in the data folder, which has to be written before the player starts.
 */
using System.Text.RegularExpressions;
using Tamber.Player;
using Tamber.Shell.Diagnostics;

namespace Tamber.EndToEnd.Tests.Player;

public sealed partial class TestAgentTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tamber-agent-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void ADriverReceivesTheStepsAsksForChecksAndHearsOfTheOneThatPassed()
    {
        // Test mode was switched on on this device.
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{"strings":{},"ints":{"TestBridge_Test":1}}""");
        var output = new StringWriter();
        using var world = PlayerStartup.Start(new PlayerOptions { Headless = true, DataFolder = _data, TestAgentPort = 0, ConfirmDownloads = true }, output, output)
            ?? throw new InvalidOperationException("The player did not start: " + output);
        // Port 0 lets the system choose a free port, so the real number is known only from the
        // listening line. Without that line the group is empty and the parse throws.
        var port = int.Parse(ListeningOn().Match(output.ToString()).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        using var driver = new TestAgentDriver(port);
        RealFrames.Until(world, () => driver.OfType("init").Any(), "the agent's Init at launch");
        Assert.Equal("hello", (string?)driver.Events[0]["type"]);

        // The demo's scripts add their step once they have started.
        RealFrames.Until(world, () => driver.OfType("step").Any(), "the scripts' step");
        // Single also proves that the scripts' step was reported only once up to here.
        var step = driver.OfType("step").Single();
        Assert.Equal((1, "Main", 2000, 500, 0.5f, 0.25f),
            ((int)step["actId"]!, (string?)step["path"], (int)step["checkTime"]!, (int)step["waitTime"]!, (float)step["x"]!, (float)step["y"]!));

        driver.Check("Main/Anything/Below", 1);
        driver.Check("NoSuchObject", 2);
        driver.Send("not json");
        // The failed check sends the driver no success event, so its end is seen in the player's
        // output, where path and id are joined as NoSuchObject+2.
        RealFrames.Until(world, () => output.ToString().Contains("检测条件失败 > NoSuchObject+2", StringComparison.Ordinal), "both checks");
        // A second step, from the host, after both checks: once it arrives, everything sent before it has arrived too.
        TestBridge.AddTest(2, null, 0, 0, 0, 0);
        RealFrames.Until(world, () => driver.OfType("step").Count() == 2 && driver.OfType("error").Any(), "the second step and the error");

        // Id 1 succeeded although its path goes on below Main; id 2 must not appear.
        Assert.Equal([1], driver.OfType("success").Select(s => (int)s["id"]!));
        Assert.Null((string?)driver.OfType("step").Last()["path"]);
        Assert.StartsWith("not a JSON object", (string?)driver.OfType("error").Single()["message"], StringComparison.Ordinal);
    }

    [Fact]
    public void WithTestModeOffTheListeningLineIsFollowedByHowToSwitchItOn()
    {
        // This test's data folder is new and holds no settings.json, which leaves test mode off.
        var output = new StringWriter();
        using var world = PlayerStartup.Start(new PlayerOptions { Headless = true, DataFolder = _data, TestAgentPort = 0, Offline = true }, output, output)
            ?? throw new InvalidOperationException("The player did not start: " + output);

        Assert.Matches(ListeningOn(), output.ToString());
        Assert.Contains($"Test mode is off, so the agent will report no steps: set \"{TestBridge.key}\" to 1 under \"ints\" in {Path.Combine(_data, "settings.json")}", output.ToString());
    }

    [GeneratedRegex(@"Test agent listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningOn();
}
