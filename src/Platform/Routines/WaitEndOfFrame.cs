namespace Tamber.Platform.Routines;

/// <summary>Yielded by a routine to resume at the end of the current frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame() { }
}
