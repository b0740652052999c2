namespace Tamber.TestSupport;

/// <summary>Waits for work on other threads; the limit only stops a broken test from hanging, it asserts no speed.</summary>
public static class Wait
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    public static void Until(Func<bool> condition, string what)
    {
        if (!SpinWait.SpinUntil(condition, Limit)) throw new TimeoutException($"Gave up waiting for: {what}");
    }

    /// <summary>Steps the World's frames (with the manual clock) until the condition holds.</summary>
    public static void Frames(Tamber.Platform.Core.World world, Func<bool> condition, string what, double frameSeconds = 1.0 / 60)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Gave up stepping frames for: {what}");
            world.Step(frameSeconds);
#pragma warning disable RS0030 // Paces manual-clock frames against real-time work on other threads (HTTP, workers), as a frame would.
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
    }
}
