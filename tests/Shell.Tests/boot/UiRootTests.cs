/*
 * Checks that Launcher.FitDesign scales a 720 by 1280 design by the smaller of the two window
 * ratios and centres it in the space left over.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Shell.Boot;

namespace Tamber.Shell.Tests.Boot;

public sealed class UiRootTests
{
    /// <summary>The launcher's design fits whole and centred: tall screens move the root down, wide and landscape ones right.</summary>
    [Theory]
    [InlineData(1080, 2400, 0f, 240f, 1.5f)]
    [InlineData(1536, 2048, 192f, 0f, 1.6f)]
    [InlineData(720, 1280, 0f, 0f, 1f)]
    [InlineData(800, 600, 231.25f, 0f, 0.46875f)]
    [InlineData(1920, 1080, 656.25f, 0f, 0.84375f)]
    public void TheWholeDesignFitsCentred(int width, int height, float x, float y, float scale)
    {
        using var world = new World(new WorldOptions { Backend = new Platform.Headless.HeadlessBackend(width, height) });
        var screen = UiToolkit.Current.Screen;

        // For 800 by 600 the ratios are 1.11 and 0.46875. The smaller makes the design 337.5 wide,
        // and half the remaining 462.5 gives x = 231.25.
        Launcher.FitDesign(screen);

        Assert.Equal(new Vector2(x, y), screen.ToWindow(Vector2.Zero));
        Assert.Equal(scale, screen.Scale, 5);
        Assert.Equal(new Vector2(720, 1280), new Vector2(screen.Root.Width, screen.Root.Height));
        Assert.Equal((0f, 0f), (screen.X, screen.Y));
    }
}
