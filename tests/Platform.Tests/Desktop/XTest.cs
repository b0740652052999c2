using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tamber.Platform.Core;

namespace Tamber.Platform.Tests.Desktop;

/// <summary>The X server's test extension, for moving and clicking the pointer over a real window as automation does.</summary>
internal static partial class XTest
{
    /// <summary>A left click (press and release back to back) at a pixel of the window, then frames until <paramref name="done"/>.</summary>
    public static void Click(World world, int x, int y, Func<bool> done)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var window = Raylib.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)window.X + x, (int)window.Y + y, 0);
            XSync(display, 0);
            StepUntil(world, () => Raylib.IsCursorOnScreen());
            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
            StepUntil(world, done);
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
