using System.Text;
using Tamber.Shell.Script;

namespace Tamber.Player;

public static class Program
{
    /// <summary>Exit code of a command line the player does not take, as command-line programs conventionally give it.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        Console.OutputEncoding = Encoding.UTF8;
        var parse = PlayerCommand.Build(Run, Console.Out, Console.Error).Parse(args);
        var code = parse.Invoke();
        // The parser prints its errors and the help, and answers 1.
        return parse.Errors.Count > 0 ? UsageError : code;
    }

    private static int Run(PlayerOptions options)
    {
        using var signals = new StopSignals(Console.Error);
        using var world = PlayerStartup.Start(options, Console.Out, Console.Error);
        if (world == null) return signals.ExitCode ?? UsageError;
        signals.Attach(world);
        var started = world.Clock.Now;
        var report = options.StartupReport ? new StartupReport(Console.Out) : null;
        var startupRate = new StartupFrameRate(world);
        var scripts = JavaScriptLauncher.Singleton;
        world.Run(() =>
        {
            report?.AfterFrame();
            startupRate.AfterFrame();
            // Headless, nobody can answer the loading window's box: a game that cannot start ends the run.
            return (options.Frames is { } frames && world.Time.FrameCount >= frames)
                || (options.Seconds is { } seconds && world.Clock.Now - started >= seconds)
                || (options.Headless && scripts.EntryFailure != null);
        });
        if (signals.ExitCode is { } stopped) return stopped;
        if (options.ScreenshotPath != null) WindowBackend.SaveScreenshot(world.Backend, options.ScreenshotPath);
        if (scripts.EntryFailure == null) return 0;
        Console.Error.WriteLine($"The game did not start: its entry module bootstrap.js did not load ({scripts.EntryFailure.Split('\n')[0]}).");
        return 1;
    }
}
