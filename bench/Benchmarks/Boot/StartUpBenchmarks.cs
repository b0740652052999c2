/*
 * Measures start-up in two independent parts: a fresh World run frame by frame up to the loading
 * window, and a dotnet process that prints the player's help and exits. Setup builds the demo
 * package once, so building it is in neither figure.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tamber.Content.Demo;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Player;
using Tamber.Shell.Boot;

namespace Tamber.Benchmarks.Boot;

/// <summary>
/// Start-up with the demo package: a new World (headless, real clock) to the first frame that draws the
/// loading window, and, apart from it, what starting the player's process costs before its Main runs.
/// </summary>
public class StartUpBenchmarks
{
    private string _build = null!;
    private string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = DefaultFolders.FindSourceTree() ?? throw new InvalidOperationException("Run the benchmarks inside the source tree.");
        _build = Directory.CreateTempSubdirectory("tamber-bench-demo-").FullName;
        DemoPackageBuilder.Build(Path.Combine(root, DefaultFolders.DemoSource), Path.Combine(_build, "package"));
        // Lies beside the package under the same temporary folder, so Cleanup's one recursive
        // delete removes both.
        _data = Path.Combine(_build, "data");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_build, recursive: true);

    [Benchmark]
    public int WorldToFirstLoadingWindowFrame()
    {
        // Because of the using, disposing the World is part of the measured time.
        using var world = new World(new WorldOptions
        {
            PackagePath = Path.Combine(_build, "package"),
            DataFolder = _data,
            Clock = new RealClock(),
            Backend = new HeadlessBackend(405, 720),
        });
        FirstScene.Load(world);
        while (initWnd.Instance.View == null) world.RunFrame();
        // The loop stops once the view exists; this further frame is the one that draws it.
        world.RunFrame();
        return world.Time.FrameCount;
    }

    [Benchmark]
    public int ProcessStartToExit()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--help");
        using var process = Process.Start(start)!;
        // Output is drained before waiting, since a child blocked on a full pipe would never exit.
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1))) throw new TimeoutException("The player did not exit within a minute of printing its help.");
        return process.ExitCode;
    }
}
