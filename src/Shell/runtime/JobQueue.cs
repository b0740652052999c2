using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tamber.Shell.Runtime;

/// <summary>
/// Jobs handed from pushing threads to one worker thread, in push order, without a lock on the worker's side.
/// Pushes go into a ring of slots, each on a cache line of its own, that the worker polls: a job crosses to the
/// worker's core as that one line. A push that finds the ring full, or jobs already waiting in the overflow
/// queue behind it, goes to that queue instead, so a push never waits for the worker. Every ring job is older
/// than every overflow job still queued (the ring is filled only while the overflow is empty) and the worker
/// takes the ring first, looking at it again after it has found the overflow holding a job, so the order holds.
/// </summary>
internal sealed class JobQueue
{
    private const int RingSize = 64;

    private readonly Slot[] _ring = new Slot[RingSize];
    private readonly ConcurrentQueue<Job> _overflow = new();
    private readonly object _pushLock = new();
    /// <summary>Jobs put into the ring so far: the pushers' own, under the push lock.</summary>
    private int _tail;
    /// <summary>The count of jobs the worker has taken, as the pushers last read it: until the ring seems full they need not read it again.</summary>
    private int _takenSeen;
    private TakenLine _taken;

    /// <summary>Any thread; the pushers take turns under a lock that the worker never takes.</summary>
    public void Push(Job job)
    {
        lock (_pushLock)
        {
            if (_tail - _takenSeen >= RingSize) _takenSeen = Volatile.Read(ref _taken.Count);
            if (_overflow.IsEmpty && _tail - _takenSeen < RingSize)
            {
                // The slot is known free without reading it, so the line is fetched once, to be written.
                ref var slot = ref _ring[_tail & (RingSize - 1)];
                slot.Action = job.Action;
                slot.Param = job.Param;
                Volatile.Write(ref slot.Sequence, _tail + 1);
                _tail++;
                return;
            }
            _overflow.Enqueue(job);
        }
    }

    /// <summary>The worker thread only: the oldest job, if any.</summary>
    public bool TryTake(out Job job)
    {
        if (TryTakeFromRing(out job)) return true;
        if (_overflow.IsEmpty) return false;
        // While the overflow holds a job the ring takes no new one, but it may have been filled, and spilled over,
        // since the look above: what it holds now is older than the overflow, so it is looked at again first.
        return TryTakeFromRing(out job) || _overflow.TryDequeue(out job);
    }

    private bool TryTakeFromRing(out Job job)
    {
        var taken = _taken.Count;
        ref var slot = ref _ring[taken & (RingSize - 1)];
        if (Volatile.Read(ref slot.Sequence) != taken + 1)
        {
            job = default;
            return false;
        }
        job = new Job(slot.Action!, slot.Param);
        slot.Action = null;
        slot.Param = null;
        Volatile.Write(ref _taken.Count, taken + 1);
        return true;
    }

    /// <summary>The worker thread only.</summary>
    public bool IsEmpty => Volatile.Read(ref _ring[_taken.Count & (RingSize - 1)].Sequence) != _taken.Count + 1 && _overflow.IsEmpty;

    /// <summary>One ring slot, a cache line long, so that neighbouring slots never share one; its sequence is the count of jobs pushed once it is filled.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 64)]
    private struct Slot
    {
        [FieldOffset(0)] public Action<object?>? Action;
        [FieldOffset(8)] public object? Param;
        [FieldOffset(16)] public int Sequence;
    }

    /// <summary>Jobs the worker has taken from the ring, written by it alone, on a line apart from the pushers' fields.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct TakenLine
    {
        [FieldOffset(64)] public int Count;
    }
}

/// <summary>One pushed job: the action and what it is called with.</summary>
internal readonly record struct Job(Action<object?> Action, object? Param);
