/*
 * Checks how a player process ends on a signal and how the folders its demo update server leaves
 * in the temp directory are cleaned up. The signal tests start a RunningPlayer, wait for a log
 * line that proves it has reached the needed state, send the signal and read the exit code from
 * Finish. The last test plants two site folders, named after an ended and a living process, and
 * lets an ordinary run sort them out.
 */
using System.Diagnostics;
using System.Globalization;
using Tamber.Player;
using Tamber.TestSupport;

namespace Tamber.EndToEnd.Tests.Player;

public sealed class PlayerSignalTests : IDisposable
{
    // A bound on a stuck run, not a measure of the stop: the stop's time is measured by hand (docs/performance.md).
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The exit codes follow the shell convention of 128 plus the signal number: 128 + 2 = 130 for
    /// SIGINT and 128 + 15 = 143 for SIGTERM.
    /// </summary>
    [Theory]
    [InlineData(RunningPlayer.SigInt, "SIGINT", 130)]
    [InlineData(RunningPlayer.SigTerm, "SIGTERM", 143)]
    public void ASignalStopsTheRunInOrder_TheScriptsFinalizeAndTheDemoSiteFolderGoes(int signal, string name, int exitCode)
    {
        using var player = new RunningPlayer(new Dictionary<string, string?>(), "--headless", "--seconds", "120", "--confirm-downloads", "--data", Path.Combine(_dir, "data"));
        // Signalling earlier could stop the run before the scripts are up, and their finalize line
        // would then be missing.
        player.WaitForLine("script phase done", s_limit);
        var site = SiteFolder(player.Output);
        // Seeing the folder before the signal gives its absence afterwards a meaning.
        Assert.True(Directory.Exists(site), player.Output);

        player.Signal(signal);
        var code = player.Finish(s_limit);

        Assert.Equal(exitCode, code);
        Assert.Contains($"{name}: stopping", player.Output);
        Assert.Contains("[js]: [demo] finalize after", player.Output);
        Assert.False(Directory.Exists(site), $"{site} is still there");
    }

    [Fact]
    public void ASecondCtrlCEndsAPlayerWhoseMainThreadIsHeld()
    {
        // Waiting for a debugger holds the main thread, so the first signal's stop cannot come.
        using var player = new RunningPlayer(new Dictionary<string, string?>(), "--headless", "--confirm-downloads", "--data", Path.Combine(_dir, "data"),
            "--debug-port", LoopbackPorts.Free().ToString(CultureInfo.InvariantCulture), "--wait-for-debugger");
        // From this line on the main thread is held; a signal sent earlier could still be handled
        // by an ordinary stop.
        player.WaitForLine("waiting for it to attach", s_limit);

        player.Signal(RunningPlayer.SigInt);
        // The second signal waits until the first is acknowledged: two pending signals of the same
        // kind can merge into one, and the player would then see a single Ctrl+C.
        player.WaitForLine("SIGINT: stopping", s_limit);
        player.Signal(RunningPlayer.SigInt);

        Assert.Equal(130, player.Finish(s_limit));
        Assert.Contains("SIGINT again: ending at once", player.Output);
    }

    [Fact]
    public void ASiteFolderLeftByAKilledRunGoesAtTheNextStart_OneOfARunningProcessStays()
    {
        // Starts and awaits a trivial process just to get the id of one that has ended, which
        // marks the first folder as abandoned.
        using var ended = Process.Start(new ProcessStartInfo("true")) ?? throw new InvalidOperationException("true did not start");
        ended.WaitForExit();
        var left = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"{UpdateServerChoice.SiteFolderPrefix}{ended.Id}-left")).FullName;
        File.WriteAllText(Path.Combine(left, "version.json"), "{}");
        // The id of the test process itself, which is certainly running while the player starts.
        var kept = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"{UpdateServerChoice.SiteFolderPrefix}{Environment.ProcessId}-kept")).FullName;
        try
        {
            var (code, output) = PlayerProcess.Run("--headless", "--frames", "5", "--data", Path.Combine(_dir, "data"));

            Assert.True(code == 0, output);
            Assert.False(Directory.Exists(left), output);
            Assert.True(Directory.Exists(kept), output);
        }
        finally
        {
            // Both folders lie in the temp directory outside _dir, so Dispose would not remove
            // them. The first is normally gone by now; the second has to be deleted here.
            if (Directory.Exists(left)) Directory.Delete(left, recursive: true);
            Directory.Delete(kept, recursive: true);
        }
    }

    /// <summary>The folder the demo's update server said it serves.</summary>
    private static string SiteFolder(string output)
    {
        // The path is what stands between this prefix and the first " at ": "Demo update server:
        // serving /tmp/x at ..." gives /tmp/x. Single throws unless exactly one line starts with
        // the prefix.
        const string serving = "Demo update server: serving ";
        var line = output.Split('\n').Single(l => l.StartsWith(serving, StringComparison.Ordinal));
        return line[serving.Length..line.IndexOf(" at ", StringComparison.Ordinal)];
    }

}
