using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;

namespace Tamber.Shell.Runtime;

/// <summary>
/// One worker thread that runs jobs pushed from the main thread, in push order, and stops itself
/// after a stretch of idleness. Queued jobs run back to back; an idle worker waits for a push (or the
/// end of its idle period) instead of sleeping. Stopped workers are reaped by a main-thread routine,
/// and every worker stops with its World.
/// </summary>
public sealed class ThreadHandler
{
    /// <summary>Process-wide state of all workers, kept per World; disposing the World stops them.</summary>
    private sealed class ProcessState : IDisposable
    {
        public readonly List<ThreadHandler> ThreadList = [];
        public volatile bool Dirty;
        public volatile bool EnableTimeOut = true;
        public volatile bool EnableAutoClear = true;

        public void Dispose()
        {
            foreach (var worker in ThreadList)
            {
                worker.Stop();
                worker.StopDead();
            }
        }
    }

    private readonly ProcessState _state;
    private volatile bool m_running;
    private Thread? m_thread;
    /// <summary>The hand-over, which the worker polls without a lock: a shared lock cost both threads its line and the queue's on every push.</summary>
    private readonly JobQueue m_queue = new();
    /// <summary>Where an idle worker waits and is woken; taken only by a worker that parks and a push that finds it parked.</summary>
    private readonly object m_gate = new();
    private long m_freeAutoStopTimeout;
    private long m_freeTime;
    private long _idlePasses;
    private volatile bool m_doing;
    /// <summary>Set under the gate by a worker that is about to wait or stop, so a push knows it must wake it.</summary>
    private volatile bool _parked;

    /// <summary>
    /// How long a worker that has just run a job keeps looking for the next one before it waits: jobs come in bursts,
    /// and a worker woken from its wait starts 3 to 20 µs later depending on where the scheduler places the threads.
    /// </summary>
    private static readonly long s_spinTicks = System.Diagnostics.Stopwatch.Frequency * 50 / 1_000_000;

    /// <summary>Length of one idle pass, in milliseconds: the longest an idle worker waits before counting idle time.</summary>
    public int IdleTime = 100;

    public ThreadHandler()
    {
        _state = State;
        _state.ThreadList.Add(this);
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    internal static List<ThreadHandler> m_threadList => State.ThreadList;

    internal static bool m_dirty => State.Dirty;

    /// <summary>When false, no worker stops for idleness.</summary>
    public static bool EnableTimeOut
    {
        get => State.EnableTimeOut;
        set => State.EnableTimeOut = value;
    }

    /// <summary>When false, the reaping routine ends at its next step.</summary>
    public static bool EnableAutoClear
    {
        get => State.EnableAutoClear;
        set => State.EnableAutoClear = value;
    }

    public bool IsRunning => m_running;

    /// <summary>
    /// No job running, nor a burst of them: the worker is free once it finds its queue empty after its last job (it
    /// then spins briefly for the next); jobs pushed to a worker that has not taken them yet are not counted.
    /// </summary>
    public bool IsFree => !m_doing;

    internal long FreeTime => Interlocked.Read(ref m_freeTime);

    /// <summary>Idle passes made so far, counted or not against the idle budget.</summary>
    internal long IdlePasses => Interlocked.Read(ref _idlePasses);

    internal bool HasThread => m_thread != null;

    internal Thread? WorkerThread => m_thread;

    public void Start(long freeAutoStopTimeout)
    {
        if (m_running) return;
        m_freeAutoStopTimeout = freeAutoStopTimeout;
        JoinThread();
        m_running = true;
        m_thread = new Thread(Loop) { IsBackground = true, Name = "ThreadHandler" };
        m_thread.Start();
    }

    /// <summary>Stops the worker after its current job; an idle worker is woken so that it ends at once.</summary>
    public void Stop()
    {
        if (!m_running) return;
        lock (m_gate)
        {
            m_running = false;
            Monitor.PulseAll(m_gate);
        }
        JoinThread();
    }

    public void StopDead()
    {
        if (!m_running) JoinThread();
    }

    public void PushHandler(Action<object?>? handler, object? param)
    {
        if (handler == null) return;
        m_queue.Push(new Job(handler, param));
        // The job is published before the parked flag is read; the worker sets the flag before it looks at the
        // queue a last time. So either the worker sees this job or this push sees the flag and wakes it under the gate.
        Interlocked.MemoryBarrier();
        if (!_parked) return;
        lock (m_gate) Monitor.Pulse(m_gate);
    }

    public static void StopAllDead()
    {
        var state = State;
        if (!state.Dirty) return;
        foreach (var worker in state.ThreadList)
            if (!worker.m_running) worker.JoinThread();
        state.Dirty = false;
    }

    public static IEnumerator AutoClearDeadThread()
    {
        while (EnableAutoClear)
        {
            StopAllDead();
            yield return new WaitSeconds(30);
        }
    }

    private void JoinThread()
    {
        if (m_thread == null) return;
        // A job in hand finishes first; one that never does must not hang the caller with it.
        if (!m_thread.Join(TimeSpan.FromSeconds(30))) Debugger.LogError("ThreadHandler: a worker did not stop within 30 s");
        m_thread = null;
    }

    private void Loop()
    {
        while (m_running)
        {
            if (m_queue.TryTake(out var job) || (m_doing && SpinForPush(out job)))
            {
                // Written only when they change: the worker's writes to this object would cost the next push its cache line.
                if (Volatile.Read(ref m_freeTime) != 0) Interlocked.Exchange(ref m_freeTime, 0);
                if (!m_doing) m_doing = true;
                RunJob(job);
                continue;
            }
            m_doing = false;
            Interlocked.Increment(ref _idlePasses);
            var stopWhenEmpty = _state.EnableTimeOut && m_freeAutoStopTimeout >= 0
                && Interlocked.Add(ref m_freeTime, IdleTime) >= m_freeAutoStopTimeout;
            if (Park(stopWhenEmpty)) return;
        }
        m_doing = false;
    }

    /// <summary>
    /// A short spin for a job pushed soon after the last one. It pauses rather than yields to the scheduler: a
    /// yield is a system call whose return, not the push, would decide when the job starts.
    /// </summary>
    private bool SpinForPush(out Job job)
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + s_spinTicks;
        do
        {
            for (var i = 0; i < 64; i++)
            {
                if (m_queue.TryTake(out job)) return true;
                Thread.SpinWait(1);
            }
        }
        while (m_running && System.Diagnostics.Stopwatch.GetTimestamp() < until);
        job = default;
        return false;
    }

    /// <summary>
    /// One idle pass under the gate: waits up to <see cref="IdleTime"/> unless a push or a stop comes first, or,
    /// when <paramref name="stopWhenEmpty"/>, stops for idleness if the queue is still empty. A push either lands
    /// before the last look (and is run) or finds the worker parked and waits for the gate, after which it sees
    /// the worker waiting (and wakes it) or stopped (and restarts it). Answers whether the worker stopped.
    /// </summary>
    private bool Park(bool stopWhenEmpty)
    {
        lock (m_gate)
        {
            _parked = true;
            Interlocked.MemoryBarrier();
            try
            {
                if (!m_queue.IsEmpty || !m_running) return false;
                if (stopWhenEmpty)
                {
                    _state.Dirty = true;
                    m_running = false;
                    return true;
                }
                Monitor.Wait(m_gate, Math.Max(0, IdleTime));
                return false;
            }
            finally
            {
                _parked = false;
            }
        }
    }

    /// <summary>A failing job is logged and the worker goes on, so later pushes are never stranded.</summary>
    private void RunJob(Job job)
    {
        try
        {
            job.Action(job.Param);
        }
        catch (Exception e)
        {
            Debugger.LogException("ThreadHandler job failed: ", e);
        }
    }
}
