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
    private readonly Queue<Handler> m_queue = new();
    private readonly Queue<Handler> m_addQueue = new();
    private long m_freeAutoStopTimeout;
    private long m_freeTime;
    private long _idlePasses;
    private volatile bool m_doing;
    private volatile int _queued;
    /// <summary>Jobs in the hand-over queue, as the last push or drain under its lock left the count: read without the lock while spinning.</summary>
    private volatile int _handedOver;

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

    /// <summary>No job running and none moved to the worker's own queue; jobs still in the hand-over queue are not counted.</summary>
    public bool IsFree => _queued == 0 && !m_doing;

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
        lock (m_addQueue)
        {
            m_running = false;
            Monitor.PulseAll(m_addQueue);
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
        lock (m_addQueue)
        {
            m_addQueue.Enqueue(new Handler(handler, param));
            _handedOver = m_addQueue.Count;
            Monitor.Pulse(m_addQueue);
        }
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
        var ranJob = false;
        while (m_running)
        {
            if (ranJob && m_queue.Count == 0) SpinForPush();
            lock (m_addQueue)
            {
                while (m_addQueue.TryDequeue(out var pushed)) m_queue.Enqueue(pushed);
                _handedOver = 0;
            }
            _queued = m_queue.Count;
            if (m_queue.Count > 0)
            {
                Interlocked.Exchange(ref m_freeTime, 0);
                m_doing = true;
                var job = m_queue.Dequeue();
                _queued = m_queue.Count;
                RunJob(job);
                ranJob = true;
                continue;
            }
            ranJob = false;
            Interlocked.Increment(ref _idlePasses);
            if (_state.EnableTimeOut && m_freeAutoStopTimeout >= 0
                && Interlocked.Add(ref m_freeTime, IdleTime) >= m_freeAutoStopTimeout && TryIdleStop())
            {
                return;
            }
            WaitForPush();
        }
    }

    /// <summary>
    /// Stops for idleness only while nothing waits in the hand-over queue, deciding under its lock: a
    /// push either lands before (and is run) or sees the worker stopped (and restarts it).
    /// </summary>
    private bool TryIdleStop()
    {
        lock (m_addQueue)
        {
            if (m_addQueue.Count > 0) return false;
            _state.Dirty = true;
            m_running = false;
            return true;
        }
    }

    /// <summary>A short spin, without the lock, for a job pushed soon after the last one; what it finds is taken over under the lock.</summary>
    private void SpinForPush()
    {
        if (_handedOver > 0) return;
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + s_spinTicks;
        var spin = new SpinWait();
        while (_handedOver == 0 && m_running && System.Diagnostics.Stopwatch.GetTimestamp() < until) spin.SpinOnce(sleep1Threshold: -1);
    }

    /// <summary>One idle pass: waits up to <see cref="IdleTime"/> unless a push or a stop comes first.</summary>
    private void WaitForPush()
    {
        lock (m_addQueue)
        {
            if (m_addQueue.Count == 0 && m_running) Monitor.Wait(m_addQueue, Math.Max(0, IdleTime));
        }
    }

    /// <summary>A failing job is logged and the worker goes on, so later pushes are never stranded.</summary>
    private void RunJob(Handler job)
    {
        try
        {
            job.action(job.param);
        }
        catch (Exception e)
        {
            Debugger.LogException("ThreadHandler job failed: ", e);
        }
        finally
        {
            m_doing = false;
        }
    }

    private sealed record Handler(Action<object?> action, object? param);
}
