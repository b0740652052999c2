using Tamber.Platform.Core;

namespace Tamber.TestSupport;

/// <summary>Colours compared within a tenth per channel: decoded video and filtered pictures round their pixels.</summary>
public static class ColorChecks
{
    public static bool IsNear(Color expected, Color actual) =>
        Math.Abs(expected.R - actual.R) < 0.1f && Math.Abs(expected.G - actual.G) < 0.1f && Math.Abs(expected.B - actual.B) < 0.1f;

    public static void AssertNear(Color expected, Color actual) => Assert.True(IsNear(expected, actual), $"expected about {expected}, got {actual}");
}
