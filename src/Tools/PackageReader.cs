using Tamber.Formats.Cipher;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;

namespace Tamber.Tools;

/// <summary>A headless World over a package that holds its public key, so that its bundles can be decrypted as the game does it.</summary>
public sealed class PackageReader : IDisposable
{
    private PackageReader(World world) => World = world;

    public World World { get; }

    public static PackageReader Open(string package, TextWriter error)
    {
        if (!Directory.Exists(package) && !File.Exists(package)) throw new DirectoryNotFoundException($"Package '{package}' not found.");
        var world = new World(new WorldOptions { PackagePath = package });
        world.Log.Receiver = (text, _, _) => error.WriteLine(text);
        if (world.Resources.LoadText(PayloadCipher.PublicKeyResource) == null)
        {
            world.Dispose();
            throw new FileNotFoundException($"Package '{package}' has no public key {KeyFiles.PublicKeyEntry}: run 'tamber keys --package {package}' first.");
        }
        return new PackageReader(world);
    }

    public void Dispose() => World.Dispose();
}
