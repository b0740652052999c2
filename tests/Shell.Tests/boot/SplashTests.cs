/*
 * Checks that the splash component centres its picture and scales it evenly until it covers the
 * canvas, for several screen shapes and match modes.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Layout;
using Tamber.Platform.Scenes;

namespace Tamber.Shell.Tests.Boot;

public sealed class SplashTests
{
    /// <summary>The canvas fills the laid-out design space (720 x 1280 design units), not the window.</summary>
    [Theory]
    [InlineData(1080, 2400, DesignMatch.Width, 2.5f)]
    [InlineData(1536, 2048, DesignMatch.Height, 2.6666667f)]
    [InlineData(720, 1280, DesignMatch.Width, 2f)]
    [InlineData(1920, 1080, DesignMatch.Both, 2f)]
    public void ThePictureCoversTheCanvasCroppingTheLongerSide(int screenWidth, int screenHeight, DesignMatch match, float expectedScale)
    {
        using var world = new World(new WorldOptions { Backend = new HeadlessBackend(screenWidth, screenHeight) });
        // At 1080 x 2400 matched by width the canvas is 720 x 1600 units. The 360 x 640 picture
        // needs 720/360 = 2 across and 1600/640 = 2.5 down, and the larger wins. At 1536 x 2048
        // matched by height it is 960 x 1280, so the width decides with 960/360 = 2.667.
        world.DesignSpace.Set(720, 1280, match);
        var root = world.Scene.Create("Splash");
        var canvas = world.Scene.Create("Canvas", root);
        canvas.AddComponent<RectBox>().FillScreen = true;
        var image = world.Scene.Create("RawImage", canvas);
        // Starts off centre, so the zero position checked below must come from the splash.
        image.LocalPosition = new Vector3(5, 5, 0);
        image.AddComponent<RectBox>();
        image.AddComponent<TextureView>().Texture = new Texture(360, 640, new byte[360 * 640 * 4]);

        root.AddComponent<Tamber.Shell.Boot.splash>();
        world.Step();

        Assert.Equal(Vector3.Zero, image.LocalPosition);
        Assert.Equal(new Vector3(expectedScale, expectedScale, 1), image.LocalScale);
    }
}
