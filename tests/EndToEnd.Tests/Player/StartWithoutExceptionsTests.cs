namespace Tamber.EndToEnd.Tests.Player;

/// <summary>
/// A normal start throws nothing, not even an exception caught on its way: the player runs with a startup hook
/// that prints every first-chance exception of the process into its output (tests/FirstChanceHook).
/// </summary>
public sealed class StartWithoutExceptionsTests : IDisposable
{
    private const string Reported = "first-chance exception: ";
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-first-chance-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AFirstAndASecondHeadlessStartToTheTitleScreenRaiseNoException()
    {
        var hook = Path.Combine(AppContext.BaseDirectory, "Tamber.FirstChanceHook.dll");
        var environment = new Dictionary<string, string?> { ["DOTNET_STARTUP_HOOKS"] = hook };
        var data = Path.Combine(_dir, "data");
        foreach (var run in new[] { "first run (the forced update downloads)", "second run (everything installed)" })
        {
            using var player = new RunningPlayer(environment, "--headless", "--seconds", "120", "--confirm-downloads", "--data", data);
            player.WaitForLine("title screen shown", s_limit);
            // The hook writes to the same output stream as the player, so everything raised before the title is above it.
            var output = player.Output;
            Assert.Contains("[launcher]: init of bootstrap.js runs", output);
            var raised = output.Split('\n').Where(line => line.StartsWith(Reported, StringComparison.Ordinal)).ToList();
            Assert.True(raised.Count == 0, run + ":\n" + string.Join('\n', raised.Select(l => l.Replace(" |", "\n  "))));
        }
    }
}
