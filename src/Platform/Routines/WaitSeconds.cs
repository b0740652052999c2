namespace Tamber.Platform.Routines;

/// <summary>Yielded by a routine to resume after this many seconds of scaled game time (never in the same frame).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
