using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Bundles;

namespace Tamber.Tools;

/// <summary>A headless World over a package, with the payload cipher set up from its public key as the game does it.</summary>
public sealed class PackageReader : IDisposable
{
    private PackageReader(World world) => World = world;

    public World World { get; }

    public static PackageReader Open(string package, TextWriter error)
    {
        if (!Directory.Exists(package) && !File.Exists(package)) throw new DirectoryNotFoundException($"Package '{package}' not found.");
        var world = new World(new WorldOptions { PackagePath = package });
        world.Log.Receiver = (text, _, _) => error.WriteLine(text);
        if (world.Resources.LoadText(Encoder.PublicKeyResource) == null)
        {
            world.Dispose();
            throw new FileNotFoundException($"Package '{package}' has no public key {KeyFiles.PublicKeyEntry}: run 'tamber keys --package {package}' first.");
        }
        Encoder.InitDecoder();
        return new PackageReader(world);
    }

    public void Dispose() => World.Dispose();
}
