using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.TestSupport;

/// <summary>Colours compared within a tenth per channel: decoded video and filtered pictures round their pixels.</summary>
public static class ColorChecks
{
    public static bool IsNear(Color expected, Color actual) =>
        Math.Abs(expected.R - actual.R) < 0.1f && Math.Abs(expected.G - actual.G) < 0.1f && Math.Abs(expected.B - actual.B) < 0.1f;

    public static void AssertNear(Color expected, Color actual) => Assert.True(IsNear(expected, actual), $"expected about {expected}, got {actual}");

    /// <summary>A pixel of a drawn frame within 3 of each 8-bit channel: renderers round their blends.</summary>
    public static void AssertPixel(Texture frame, int x, int y, byte r, byte g, byte b)
    {
        var c = frame.GetPixel(x, y);
        Assert.True(Math.Abs(c.R8 - r) <= 3 && Math.Abs(c.G8 - g) <= 3 && Math.Abs(c.B8 - b) <= 3,
            $"pixel ({x}, {y}) is ({c.R8}, {c.G8}, {c.B8}), expected ({r}, {g}, {b})");
    }

    public static void AssertPixel(Texture frame, System.Numerics.Vector2 at, byte r, byte g, byte b) => AssertPixel(frame, (int)at.X, (int)at.Y, r, g, b);
}
