using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Shell.Boot;

namespace Tamber.Shell.Tests.Boot;

public sealed class UiRootTests
{
    [Theory]
    [InlineData(1080, 2400, 0f, 240f)]
    [InlineData(1536, 2048, 160f, 0f)]
    [InlineData(720, 1280, 0f, 0f)]
    public void TallScreensMoveTheRootDownAndWideOnesRight(int width, int height, float x, float y)
    {
        using var world = new World();
        var screen = UiToolkit.Current.Screen;

        Launcher.PlaceUiRoot(screen, width, height);

        Assert.Equal(x, screen.X, 0.5f);
        Assert.Equal(y, screen.Y, 0.5f);
    }
}
