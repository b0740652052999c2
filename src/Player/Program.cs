using System.Text;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;

namespace Tamber.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.OutputEncoding = Encoding.UTF8;
        return PlayerCommand.Build(Run).Parse(args).Invoke();
    }

    private static int Run(PlayerOptions options)
    {
        var package = options.PackagePath ?? DefaultFolders.FindDemoPackage();
        if (package == null)
        {
            Console.Error.WriteLine($"No package given and no {DefaultFolders.DemoPackage} found from '{Environment.CurrentDirectory}'; pass --package PATH.");
            return 2;
        }
        if (!Directory.Exists(package) && !File.Exists(package))
        {
            Console.Error.WriteLine($"Package '{package}' does not exist.");
            return 2;
        }

        IBackend backend = options.Headless ? new HeadlessBackend(options.Width, options.Height) : WindowBackend.Create(options);
        using var world = new World(new WorldOptions
        {
            PackagePath = package,
            DataFolder = options.DataFolder ?? DefaultFolders.DataFolder(),
            Clock = new RealClock(),
            Backend = backend,
        });
        world.Log.Echo = Console.Out;
        FirstScene.Load(world);

        var started = world.Clock.Now;
        world.Run(() =>
            (options.Frames is { } frames && world.Time.FrameCount >= frames)
            || (options.Seconds is { } seconds && world.Clock.Now - started >= seconds));
        if (options.ScreenshotPath != null) WindowBackend.SaveScreenshot(backend, options.ScreenshotPath);
        return 0;
    }
}
