using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Input;

namespace Tamber.Platform.Tests.Desktop;

/// <summary>Clicks a real window through the X server's test extension, as automation does: press and release back to back.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed partial class DesktopClickTests
{
    [Fact]
    public void APressAndReleaseBetweenTwoPollsReachTheFrameAsDownThenUp()
    {
        using var backend = new DesktopBackend(new DesktopOptions { Title = "click test" });
        using var world = new World(new WorldOptions { Backend = backend });
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var window = Raylib.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)window.X + 100, (int)window.Y + 200, 0);
            XSync(display, 0);
            StepUntil(world, () => Raylib.IsCursorOnScreen());

            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
            var seen = new List<MouseButtonEvent>();
            var touches = new List<TouchStage>();
            StepUntil(world, () =>
            {
                seen.AddRange(world.Input.MouseButtonEvents);
                touches.AddRange(world.Input.TouchEvents.Select(t => t.Phase));
                return seen.Any(e => !e.Down);
            });

            Assert.Equal([(0, true), (0, false)], seen.Select(e => (e.Button, e.Down)));
            Assert.All(seen, e => Assert.Equal(new Vector2(100, backend.ScreenHeight - 200), e.Position));
            Assert.Equal([TouchStage.Began, TouchStage.Ended], touches);
            Assert.False(world.Input.GetMouseButton(0));
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static void StepUntil(World world, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        do
        {
            world.Step();
            if (done()) return;
        }
        while (watch.Elapsed < TimeSpan.FromSeconds(10));
        Assert.Fail("The window did not see the X server's events within 10 s.");
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
