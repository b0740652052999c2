using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Layout;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;

namespace Tamber.Player;

/// <summary>Builds the first scene: the splash picture under a full-screen canvas, and the boot behaviour.</summary>
public static class FirstScene
{
    public const string SplashResource = "splash";

    /// <summary>Builds the scene; <paramref name="splash"/> is the splash picture when it was decoded already, else it is read from the package.</summary>
    public static void Load(World world, Texture? splash = null)
    {
        var splashRoot = world.Scene.Create("Splash");
        var canvas = world.Scene.Create("Canvas", splashRoot);
        canvas.AddComponent<RectBox>().FillScreen = true;
        var image = world.Scene.Create("RawImage", canvas);
        image.AddComponent<RectBox>();
        var view = image.AddComponent<TextureView>();
        view.Texture = splash ?? LoadSplash(world);
        splashRoot.AddComponent<Tamber.Shell.Boot.splash>();

        world.Scene.Create("Main").AddComponent<Tamber.Shell.Boot.main>();
    }

    private static Texture? LoadSplash(World world)
    {
        var bytes = world.Resources.LoadBytes(SplashResource);
        if (bytes == null)
        {
            world.Log.Warning($"No splash picture: the package '{world.Folders.PackagePath}' has no resource '{SplashResource}'.");
            return null;
        }
        return Texture.Decode(bytes, SplashResource);
    }
}
