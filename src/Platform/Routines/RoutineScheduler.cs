using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Routines;

/// <summary>
/// Steps every routine of a World once per frame. A routine resumed in a frame is one that was
/// waiting when the frame began; routines started during the frame take their next step in a later frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _active = [];
    private readonly List<Routine> _endOfFrame = [];

    internal RoutineScheduler(World world)
    {
        _world = world;
        world.Scene.ComponentDestroying += StopAll;
    }

    public int Count => _active.Count + _endOfFrame.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        Schedule(routine);
        return routine;
    }

    internal void Start(Component owner, Routine routine)
    {
        routine.Attach(owner);
        Schedule(routine);
    }

    private void Schedule(Routine routine)
    {
        if (Advance(routine, _world.Time.FrameCount, _world.Time.Time)) Park(routine, _active);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _active) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in _endOfFrame) if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>
    /// The frame phase: resumes routines whose wait is over. Routines stay in place and finished ones
    /// are squeezed out in the same pass; those started during the pass sit beyond it until next frame.
    /// </summary>
    internal void StepFrame()
    {
        var frame = _world.Time.FrameCount;
        var now = _world.Time.Time;
        var list = _active;
        var count = list.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var r = list[i];
            if (r.IsDone) continue;
            var ready = r.Kind == Routine.WaitKind.NextFrame ? frame >= r.ResumeFrame : Ready(r, frame, now);
            if (ready && (!Advance(r, frame, now) || r.Kind == Routine.WaitKind.EndOfFrame))
            {
                if (!r.IsDone) _endOfFrame.Add(r);
                continue;
            }
            if (kept != i) list[kept] = r;
            kept++;
        }
        var added = list.Count - count;
        for (var i = 0; i < added; i++) list[kept + i] = list[count + i];
        list.RemoveRange(kept + added, list.Count - kept - added);
    }

    /// <summary>The end-of-frame phase: resumes routines that yielded <see cref="WaitEndOfFrame"/>.</summary>
    internal void StepEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        var frame = _world.Time.FrameCount;
        var now = _world.Time.Time;
        foreach (var r in batch)
            if (!r.IsDone && Advance(r, frame, now)) Park(r, _active);
    }

    private static bool Ready(Routine r, int frame, float now) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => frame >= r.ResumeFrame,
        Routine.WaitKind.Seconds => frame >= r.ResumeFrame && now >= r.ResumeTime,
        Routine.WaitKind.Operation => r.Awaited!.IsDone,
        _ => true,
    };

    /// <summary>Runs one step (a paused routine only waits for the next frame); false when the routine ended or failed.</summary>
    private bool Advance(Routine r, int frame, float now)
    {
        if (r.Paused)
        {
            r.Awaited = null;
            r.Kind = Routine.WaitKind.NextFrame;
            r.ResumeFrame = frame + 1;
            return true;
        }
        var body = r.Body;
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e);
            r.IsDone = true;
            return false;
        }
        if (!more)
        {
            r.IsDone = true;
            r.Ended();
            return false;
        }
        var current = body.Current;
        if (current == null)
        {
            r.Awaited = null;
            r.Kind = Routine.WaitKind.NextFrame;
            r.ResumeFrame = frame + 1;
            return true;
        }
        r.Awaited = null;
        switch (current)
        {
            case WaitSeconds wait:
                r.Kind = Routine.WaitKind.Seconds;
                r.ResumeFrame = frame + 1;
                r.ResumeTime = now + wait.Seconds;
                break;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                break;
            case IPendingOperation op:
                r.Kind = Routine.WaitKind.Operation;
                r.Awaited = op;
                break;
            case IEnumerator nested:
                // A yielded iterator runs as a nested routine of the same owner, first step at once.
                r.Kind = Routine.WaitKind.Operation;
                r.Awaited = Start(r.Owner, nested);
                break;
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                r.ResumeFrame = frame + 1;
                break;
        }
        return true;
    }

    private void Park(Routine r, List<Routine> frameList)
    {
        if (r.Kind == Routine.WaitKind.EndOfFrame) _endOfFrame.Add(r);
        else frameList.Add(r);
    }
}
