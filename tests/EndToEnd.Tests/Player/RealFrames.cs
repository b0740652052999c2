using Tamber.Platform.Core;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>Runs the player's frames (on its real clock) until something has happened; the limit only stops a broken test from hanging.</summary>
internal static class RealFrames
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    public static void Until(World world, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + s_limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Gave up running frames for: {what}");
            world.RunFrame();
        }
    }
}
