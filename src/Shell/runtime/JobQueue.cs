using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tamber.Shell.Runtime;

/// <summary>
/// Jobs handed from pushing threads to one worker thread, in push order, without a lock on the worker's side.
/// Pushes go into a ring of slots, each on a cache line of its own, that the worker polls: a job crosses to the
/// worker's core as that one line. A push that finds the ring full, or jobs already waiting in the overflow
/// queue behind it, goes to that queue instead, so a push never waits for the worker. Every ring job is older
/// than every overflow job still queued (the ring is filled only while the overflow is empty) and the worker
/// takes the ring first, so the order holds.
/// </summary>
internal sealed class JobQueue
{
    private const int RingSize = 64;

    private readonly Slot[] _ring = new Slot[RingSize];
    private readonly ConcurrentQueue<Job> _overflow = new();
    private readonly object _pushLock = new();
    /// <summary>The next slot to fill: pushers' own, under the push lock.</summary>
    private int _tail;
    /// <summary>The next slot to take: the worker's own.</summary>
    private int _head;

    /// <summary>Any thread; the pushers take turns under a lock that the worker never takes.</summary>
    public void Push(Job job)
    {
        lock (_pushLock)
        {
            ref var slot = ref _ring[_tail & (RingSize - 1)];
            if (_overflow.IsEmpty && Volatile.Read(ref slot.Full) == 0)
            {
                slot.Action = job.Action;
                slot.Param = job.Param;
                Volatile.Write(ref slot.Full, 1);
                _tail++;
                return;
            }
            _overflow.Enqueue(job);
        }
    }

    /// <summary>The worker thread only: the oldest job, if any.</summary>
    public bool TryTake(out Job job)
    {
        ref var slot = ref _ring[_head & (RingSize - 1)];
        if (Volatile.Read(ref slot.Full) == 0) return _overflow.TryDequeue(out job);
        job = new Job(slot.Action!, slot.Param);
        slot.Action = null;
        slot.Param = null;
        Volatile.Write(ref slot.Full, 0);
        _head++;
        return true;
    }

    /// <summary>The worker thread only.</summary>
    public bool IsEmpty => Volatile.Read(ref _ring[_head & (RingSize - 1)].Full) == 0 && _overflow.IsEmpty;

    /// <summary>One ring slot, a cache line long, so that neighbouring slots never share one.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 64)]
    private struct Slot
    {
        [FieldOffset(0)] public Action<object?>? Action;
        [FieldOffset(8)] public object? Param;
        [FieldOffset(16)] public int Full;
    }
}

/// <summary>One pushed job: the action and what it is called with.</summary>
internal readonly record struct Job(Action<object?> Action, object? Param);
