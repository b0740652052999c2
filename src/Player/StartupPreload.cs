using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;

namespace Tamber.Player;

/// <summary>
/// What the first frames need that does not need the World, made on a pool thread while the main thread opens the
/// window: the demo package checked (and built when it must be), the splash picture read and decoded, and the
/// public-key reader's first use paid (its library's set-up is most of the launch sequence's cost; the launch
/// sequence still reads the key itself).
/// </summary>
internal static class StartupPreload
{
    /// <summary>Far longer than the work takes, unless the demo package is built; past it the start gives up.</summary>
    private static readonly TimeSpan s_longestWait = TimeSpan.FromMinutes(5);

    /// <summary>Whether the package is there to be read, and its splash picture when the preload could decode it.</summary>
    public sealed record Result(bool PackageReady, Texture? Splash);

    /// <summary>Starts the work; <paramref name="demo"/> is the demo to build first, or null when the package was given.</summary>
    public static BackgroundWork<Result> Begin(string package, DemoFolders? demo, TextWriter output, TextWriter error) => new(() =>
    {
        if (demo != null && !DefaultFolders.BuildDemoPackage(demo, output, error)) return new Result(false, null);
        return new Result(true, ReadSplash(package));
    });

    /// <summary>The result; when the work did not finish in time the package counts as not ready, with a message.</summary>
    public static Result Take(BackgroundWork<Result> preload, TextWriter error)
    {
        try
        {
            return preload.Take(s_longestWait);
        }
        catch (TimeoutException e)
        {
            error.WriteLine($"The package was not ready in time: {e.Message}");
            return new Result(false, null);
        }
    }

    /// <summary>The decoded splash picture, or null when it could not be made here: the first scene then reads it and reports why.</summary>
    private static Texture? ReadSplash(string package)
    {
        try
        {
            using var folder = new PackageFolder(package);
            var resources = new BuiltInResources(folder);
            if (resources.LoadText(Encoder.PublicKeyResource) is { } key) Encoder.PublicKeyCipher(key);
            return resources.LoadBytes(FirstScene.SplashResource) is { } splash ? Texture.Decode(splash, FirstScene.SplashResource) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever failed here fails again where the World does the same work, and is reported there.
            return null;
        }
    }
}
