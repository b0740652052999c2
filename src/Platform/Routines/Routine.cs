using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Routines;

/// <summary>
/// A running resumable routine and the scheduler's record of it; yield it from another routine to wait
/// for its end. A starter that keeps its own state per routine (an id, say) derives from it, so that
/// one object carries the wait, the pause and stop flags and that state, and a step is a call on the body alone.
/// </summary>
public class Routine : IPendingOperation
{
    private Component? _owner;

    internal Routine(Component owner, IEnumerator body)
    {
        _owner = owner;
        Body = body;
    }

    /// <summary>A record to start with <c>component.StartRoutine(routine)</c>.</summary>
    protected Routine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Body = body;
    }

    public Component Owner => _owner ?? throw new InvalidOperationException("This routine has not been started.");

    internal bool IsStarted => _owner != null;

    internal IEnumerator Body { get; }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>
    /// While true the body is not advanced: the routine polls once per frame. A wait it yielded
    /// before the pause still runs its course.
    /// </summary>
    public bool Paused { get; set; }

    internal WaitKind Kind { get; set; }

    internal int ResumeFrame { get; set; }

    internal float ResumeTime { get; set; }

    internal IPendingOperation? Awaited { get; set; }

    /// <summary>Ends the routine without advancing its body again.</summary>
    public void Stop() => IsDone = true;

    internal void Attach(Component owner) => _owner = owner;

    internal void Ended() => OnEnded();

    /// <summary>Called once when the body has run to its end; not when it failed or was stopped.</summary>
    protected virtual void OnEnded() { }

    internal enum WaitKind : byte
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Operation,
    }
}
