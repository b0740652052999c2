namespace Tamber.EndToEnd.Tests.Player;

/// <summary>
/// The player under the bounds of a 256 MiB container: the managed heap held to what the runtime takes there (75%,
/// 192 MiB) and the scripts' heap to 32 MiB (the engine's own bound is twice that). How much it really uses is
/// measured in docs/performance.md, not here.
/// </summary>
public sealed class MemoryLimitStartTests : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-memory-limit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void UnderA256MiBLimitTheFirstRunUpdatesStartsTheScriptsAndShowsTheTitle()
    {
        var environment = new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = "0xC000000" };
        using var player = new RunningPlayer(environment, "--headless", "--seconds", "120", "--confirm-downloads", "--data", Path.Combine(_dir, "data"),
            "--script-heap-limit", "32");
        player.WaitForLine("title screen shown", s_limit);
        player.Signal(RunningPlayer.SigInt);

        Assert.Equal(130, player.Finish(s_limit));
        var output = player.Output;
        Assert.Contains("verified", output);
        Assert.Contains("[js]: [demo] finalize after", output);
        Assert.DoesNotContain("OutOfMemory", output);
    }
}
