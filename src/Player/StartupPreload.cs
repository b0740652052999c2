using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;

namespace Tamber.Player;

/// <summary>
/// What the first frames need that does not need the World, made on a pool thread while the main thread opens the
/// window: the splash picture read and decoded, and the public-key reader's first use paid (its library's set-up
/// is most of the launch sequence's cost; the launch sequence still reads the key itself).
/// </summary>
internal static class StartupPreload
{
    /// <summary>Far longer than the work takes; past it the first scene does the work itself.</summary>
    private static readonly TimeSpan s_longestWait = TimeSpan.FromSeconds(10);

    public static BackgroundWork<Texture?> Begin(string packagePath) => new(() =>
    {
        using var package = new PackageFolder(packagePath);
        var resources = new BuiltInResources(package);
        if (resources.LoadText(Encoder.PublicKeyResource) is { } key) Encoder.PublicKeyCipher(key);
        return resources.LoadBytes(FirstScene.SplashResource) is { } splash ? Texture.Decode(splash, FirstScene.SplashResource) : null;
    });

    /// <summary>The decoded splash picture, or null when the preload did not make it: the first scene then reads it and reports why.</summary>
    public static Texture? TakeSplash(BackgroundWork<Texture?> preload)
    {
        try
        {
            return preload.Take(s_longestWait);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever failed here fails again where the World does the same work, and is reported there.
            return null;
        }
    }
}
