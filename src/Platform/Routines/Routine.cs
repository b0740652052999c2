using System.Collections;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Routines;

/// <summary>A running resumable routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine : IPendingOperation
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator Body { get; }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind { get; set; }

    internal int ResumeFrame { get; set; }

    internal float ResumeTime { get; set; }

    internal IPendingOperation? Awaited { get; set; }

    internal enum WaitKind : byte
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Operation,
    }
}
