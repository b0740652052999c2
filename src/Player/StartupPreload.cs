using Tamber.Formats.Cipher;
using Tamber.Platform.Assets;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;

namespace Tamber.Player;

/// <summary>
/// What the first frames need that does not need the World, made on pool threads while the main thread opens the
/// window and makes the World: the demo package checked (and built when it must be), then, side by side, the
/// splash picture read and decoded and the public-key reader's first use paid (its library's set-up is most of
/// the launch sequence's cost; the launch sequence still reads the key itself).
/// </summary>
internal sealed class StartupPreload
{
    /// <summary>Far longer than the work takes, unless the demo package is built; past it the start gives up.</summary>
    private static readonly TimeSpan s_longestWait = TimeSpan.FromMinutes(5);

    private readonly PendingWork<bool> _package;
    private readonly PendingWork<Texture?> _splash;

    /// <summary>Starts the work; <paramref name="demo"/> is the demo to build first, or null when the package was given.</summary>
    public StartupPreload(string package, DemoFolders? demo, TextWriter output, TextWriter error)
    {
        _package = PendingWork<bool>.Run(() => demo == null || DefaultFolders.BuildDemoPackage(demo, output, error));
        _splash = PendingWork<Texture?>.Run(() => _package.Take(s_longestWait) ? ReadSplash(package) : null);
        // Beside the splash, and nothing waits for it: it only pays the key reader's set-up before the launch sequence needs it.
        _ = PendingWork<bool>.Run(() => _package.Take(s_longestWait) && WarmKeyReader(package));
    }

    /// <summary>Whether the package is there to be read; false (with a message) when it could not be built in time.</summary>
    public bool PackageReady(TextWriter error)
    {
        try
        {
            return _package.Take(s_longestWait);
        }
        catch (TimeoutException e)
        {
            error.WriteLine($"The package was not ready in time: {e.Message}");
            return false;
        }
    }

    /// <summary>The decoded splash picture, or null when it was not made here: the first scene then reads it and reports why.</summary>
    public Texture? TakeSplash()
    {
        try
        {
            return _splash.Take(s_longestWait);
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    private static Texture? ReadSplash(string package) =>
        Read(package, resources => resources.LoadBytes(FirstScene.SplashResource) is { } splash ? Texture.Decode(splash, FirstScene.SplashResource) : null);

    private static bool WarmKeyReader(string package) => Read(package, resources =>
    {
        if (resources.LoadText(PayloadCipher.PublicKeyResource) is { } key) PayloadCipher.PublicKeyCipher(key);
        return true;
    });

    /// <summary>What <paramref name="read"/> makes of the package's resources; the default when anything fails.</summary>
    private static T? Read<T>(string package, Func<BuiltInResources, T> read)
    {
        try
        {
            using var folder = new PackageFolder(package);
            return read(new BuiltInResources(folder));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever failed here fails again where the World does the same work, and is reported there.
            return default;
        }
    }
}
