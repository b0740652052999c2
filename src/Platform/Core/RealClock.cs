using System.Diagnostics;

namespace Tamber.Platform.Core;

/// <summary>Monotonic wall-clock time, used by the player.</summary>
public sealed class RealClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;
}
