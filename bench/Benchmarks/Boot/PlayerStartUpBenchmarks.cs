/*
 * Times a child process from its launch until a marker line shows up on its standard output. Setup
 * builds the demo package in a temporary folder and settles which player assembly to run. Each
 * benchmark then calls Start, which keeps the process in _running, and ReadUntil, which returns at
 * the marker line while the process may still be alive. EndProcess kills it after the iteration,
 * outside the measured time. This relies on one launch per iteration: a second Start before that
 * cleanup would overwrite _running and lose hold of the first process.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tamber.Content.Demo;
using Tamber.Player;

namespace Tamber.Benchmarks.Boot;

/// <summary>
/// From starting the player's process to its report that the loading window has been drawn, headless and
/// in a window (which needs DISPLAY), from the build output and from a ReadyToRun publish, each beside a
/// hello-world console process started the same way. One process a measurement, so no warm caches but the disk's.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class PlayerStartUpBenchmarks
{
    public enum Surface
    {
        Headless,
        Window,
    }

    public enum PlayerBuild
    {
        BuildOutput,
        ReadyToRun,
    }

    private string _work = null!;
    private string _player = null!;
    private Process? _running;

    [Params(Surface.Headless, Surface.Window)]
    public Surface Where { get; set; }

    [Params(PlayerBuild.BuildOutput, PlayerBuild.ReadyToRun)]
    public PlayerBuild Build { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Fails before any building or publishing is done; the headless cases skip the check.
        if (Where == Surface.Window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window cases need an X display: run under Xvfb (DISPLAY is not set).");
        var root = DefaultFolders.FindSourceTree() ?? throw new InvalidOperationException("Run the benchmarks inside the source tree.");
        _work = Directory.CreateTempSubdirectory("tamber-bench-startup-").FullName;
        DemoPackageBuilder.Build(Path.Combine(root, DefaultFolders.DemoSource), Path.Combine(_work, "package"));
        // BuildOutput runs the very assembly file this benchmark process has loaded, while
        // ReadyToRun publishes first, so that cost falls in setup and not in a measurement.
        _player = Build == PlayerBuild.BuildOutput ? typeof(StartupReport).Assembly.Location : Publish(root);
    }

    private string Publish(string root)
    {
        var output = Path.Combine(_work, "publish");
        var publish = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        foreach (var arg in new[] { "publish", Path.Combine(root, "src/Player"), "-c", "Release", "-o", output }) publish.ArgumentList.Add(arg);
        using var process = Process.Start(publish)!;
        // The output is drained before the wait, because a child that fills the pipe blocks on
        // writing and would never exit. The text also serves the failure message.
        var log = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5))) throw new TimeoutException("dotnet publish of the player took more than five minutes.");
        if (process.ExitCode != 0) throw new InvalidOperationException("dotnet publish of the player failed:\n" + log);
        return Path.Combine(output, Path.GetFileName(typeof(StartupReport).Assembly.Location));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_work, recursive: true);

    [Benchmark(Baseline = true)]
    public void HelloWorld() => ReadUntil(Start(Path.Combine(AppContext.BaseDirectory, "HelloWorld.dll")), "hello");

    [Benchmark]
    public void PlayerToLoadingWindow()
    {
        // Launches of one case share the data folder, so whatever an earlier launch wrote there is
        // still present for the next.
        var args = new List<string> { _player, "--startup-report", "--seconds", "60", "--package", Path.Combine(_work, "package"), "--data", Path.Combine(_work, "data") };
        if (Where == Surface.Headless) args.Add("--headless");
        ReadUntil(Start(args.ToArray()), StartupReport.Prefix);
    }

    [IterationCleanup]
    public void EndProcess()
    {
        if (_running == null) return;
        if (!_running.HasExited) _running.Kill();
        // Kill only asks for the end, so the wait keeps a dying process from overlapping the next
        // launch or holding files when Cleanup deletes the folder.
        if (!_running.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException($"Process {_running.Id} did not end within 30 s of being killed.");
        _running.Dispose();
        _running = null;
    }

    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Stored before returning, so EndProcess can still find the process when ReadUntil throws.
        _running = Process.Start(start)!;
        return _running;
    }

    private static void ReadUntil(Process process, string prefix)
    {
        // ReadLine blocks until a line arrives and gives null once the output is closed; lines
        // before the marker are skipped.
        for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return;
        throw new InvalidOperationException($"The process ended without printing a line that starts with '{prefix}'.");
    }
}
