using Tamber.Platform.Core;
using Tamber.Platform.Headless;

namespace Tamber.Player;

/// <summary>Makes the World the player runs: package and data folders, backend, terminal log and first scene.</summary>
public static class PlayerStartup
{
    /// <summary>The World, or null after printing to <paramref name="error"/> why it cannot start.</summary>
    public static World? Start(PlayerOptions options, TextWriter output, TextWriter error)
    {
        var package = options.PackagePath ?? DefaultFolders.DemoPackage(output, error);
        if (package == null) return null;
        if (!Directory.Exists(package) && !File.Exists(package))
        {
            error.WriteLine($"Package '{package}' does not exist.");
            return null;
        }
        IBackend backend;
        try
        {
            backend = options.Headless ? new HeadlessBackend(options.Width, options.Height) : WindowBackend.Create(options);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"{e.Message} Pass --headless to run without a window.");
            return null;
        }
        var world = new World(new WorldOptions
        {
            PackagePath = package,
            DataFolder = options.DataFolder ?? DefaultFolders.DataFolder(),
            Clock = new RealClock(),
            Backend = backend,
            LogEcho = output,
        });
        JavaSide.InteractiveTools.Register(world, options.ChannelId, options.SdkType);
        FirstScene.Load(world);
        return world;
    }
}
