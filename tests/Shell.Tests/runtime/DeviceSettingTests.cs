/*
 * Checks that DeviceSetting lowers the render size on Android and leaves other platforms alone. A
 * HeadlessBackend supplies the screen size, Initialize makes the choice, and the result is read
 * from world.Display.Resolution.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Tests.Runtime;

public sealed class DeviceSettingTests
{
    /// <summary>
    /// The width drops to a smaller step and the height follows in proportion, rounded down: 1280 *
    /// 640 / 720 is 1137.8, giving 1137. A width of 600 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 720, 1600)]
    [InlineData(1440, 3200, 960, 2133)]
    [InlineData(720, 1280, 640, 1137)]
    [InlineData(700, 1280, 640, 1170)]
    [InlineData(600, 1024, 600, 1024)]
    public void LargeAndroidScreensRenderSmallerKeepingTheirAspect(int w, int h, int renderW, int renderH)
    {
        using var world = new World(new WorldOptions { Platform = DevicePlatform.Android, Backend = new HeadlessBackend(w, h) });

        DeviceSetting.Singleton.Initialize();

        Assert.Equal(new RenderResolution(renderW, renderH, true, 45), world.Display.Resolution);
        // m_scrHei holds the render width and m_scrWid the height.
        Assert.Equal((renderW, renderH), (DeviceSetting.Singleton.m_scrHei, DeviceSetting.Singleton.m_scrWid));
    }

    [Fact]
    public void TheSizeIsChosenOnceAndReappliedByADirectReset()
    {
        var backend = new HeadlessBackend(1080, 2400);
        using var world = new World(new WorldOptions { Platform = DevicePlatform.Android, Backend = backend });
        DeviceSetting.Singleton.Initialize();

        backend.ScreenWidth = 600;
        // Clearing the resolution makes a second application visible; it stays null because
        // Initialize acts only once.
        world.Display.Resolution = null;
        DeviceSetting.Singleton.Initialize();
        Assert.Null(world.Display.Resolution);

        // Applies the stored 720 by 1600, although the screen is now 600 wide.
        DeviceSetting.Singleton.ResetScreenSize();
        Assert.Equal(new RenderResolution(720, 1600, true, 45), world.Display.Resolution);
    }

    [Fact]
    public void TheDesktopIsLeftAlone()
    {
        using var world = new World(new WorldOptions { Backend = new HeadlessBackend(1440, 3200) });

        DeviceSetting.Singleton.Initialize();

        Assert.True(DeviceSetting.Singleton.Inited);
        Assert.Null(world.Display.Resolution);
        Assert.Equal((0, 0), (DeviceSetting.Singleton.m_scrHei, DeviceSetting.Singleton.m_scrWid));
    }
}
