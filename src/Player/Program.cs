using System.Text;

namespace Tamber.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.OutputEncoding = Encoding.UTF8;
        return PlayerCommand.Build(Run, Console.Out, Console.Error).Parse(args).Invoke();
    }

    private static int Run(PlayerOptions options)
    {
        using var world = PlayerStartup.Start(options, Console.Out, Console.Error);
        if (world == null) return 2;
        var started = world.Clock.Now;
        var report = options.StartupReport ? new StartupReport(Console.Out) : null;
        var startupRate = new StartupFrameRate(world);
        world.Run(() =>
        {
            report?.AfterFrame();
            startupRate.AfterFrame();
            return (options.Frames is { } frames && world.Time.FrameCount >= frames)
                || (options.Seconds is { } seconds && world.Clock.Now - started >= seconds);
        });
        if (options.ScreenshotPath != null) WindowBackend.SaveScreenshot(world.Backend, options.ScreenshotPath);
        return 0;
    }
}
