/*
 * Exercises ThreadHandler, a worker thread that runs pushed jobs in order, stops itself when idle
 * for too long, and can be started again. Start takes the idle budget in milliseconds, and a
 * negative one means no limit. A worker that stops by itself sets the static m_dirty flag and
 * keeps its thread until StopAllDead clears both. The tests wait on conditions or events with a
 * time limit instead of sleeping, because the jobs run on another thread.
 */
using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Runtime;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Runtime;

public sealed class ThreadHandlerTests
{
    [Fact]
    public void JobsRunInPushOrder()
    {
        using var world = new World();
        var worker = new ThreadHandler { IdleTime = 5 };
        var order = new List<int>();

        // Jobs pushed before Start wait in the queue. The lock is needed because the worker fills
        // the list while this thread polls its count.
        for (var i = 0; i < 5; i++) worker.PushHandler(p => { lock (order) order.Add((int)p!); }, i);
        // A null handler is accepted without an exception and must not disturb the five real jobs.
        worker.PushHandler(null, 99);
        Assert.True(worker.IsFree);
        worker.Start(-1);

        Wait.Until(() => { lock (order) return order.Count == 5; }, "five jobs");
        worker.Stop();
        Assert.Equal([0, 1, 2, 3, 4], order);
        Assert.False(worker.IsRunning);
    }

    [Fact]
    public void AnIdleWorkerStopsAfterItsBudgetAndIsReapedAndRestarted()
    {
        using var world = new World();
        var worker = new ThreadHandler { IdleTime = 1 };

        worker.Start(20);
        Wait.Until(() => !worker.IsRunning, "idle stop");
        // Stopping on its own budget only marks the worker as dead. HasThread stays true until
        // StopAllDead lets the thread go.
        Assert.True(ThreadHandler.m_dirty);
        Assert.True(worker.HasThread);
        Assert.True(worker.FreeTime >= 20);

        ThreadHandler.StopAllDead();
        Assert.False(ThreadHandler.m_dirty);
        Assert.False(worker.HasThread);

        // Managed thread ids are positive, so -1 safely means that the job has not run yet.
        var ranOn = -1;
        worker.PushHandler(_ => ranOn = Environment.CurrentManagedThreadId, null);
        worker.Start(-1);
        Wait.Until(() => ranOn != -1, "job after restart");
        worker.Stop();
        Assert.NotEqual(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void WithTimeOutsOffOrANegativeBudgetAWorkerKeepsRunning()
    {
        using var world = new World();
        var negative = new ThreadHandler { IdleTime = 1 };
        negative.Start(-1);
        // Switched off before the second worker starts, so its budget of 1 ms never counts and its
        // FreeTime stays 0.
        ThreadHandler.EnableTimeOut = false;
        var disabled = new ThreadHandler { IdleTime = 1 };
        disabled.Start(1);

        // Far more idle passes than a budget of 1 ms allows.
        Wait.Until(() => negative.IdlePasses > 20 && disabled.IdlePasses > 20, "idle passes");

        Assert.True(negative.IsRunning && disabled.IsRunning);
        Assert.Equal(0, disabled.FreeTime);
        negative.Stop();
        disabled.Stop();
    }

    [Fact]
    public void AnIdleWorkerWakesOnPushAndRunsQueuedJobsBackToBack()
    {
        using var world = new World();
        // An idle period longer than the test's wait limit: any job that waited for it would time the test out.
        var worker = new ThreadHandler { IdleTime = (int)(Wait.Limit.TotalMilliseconds * 3) };
        using var firstStarted = new ManualResetEventSlim();
        using var releaseFirst = new ManualResetEventSlim();
        using var thirdDone = new ManualResetEventSlim();
        worker.Start(-1);
        // One idle pass means the worker has entered its long wait, so only a wake-up by the push
        // can start the first job in time.
        Wait.Until(() => worker.IdlePasses == 1, "the worker to go idle");

        // Holds the worker inside the first job until the other two are queued, so they are
        // certain to be waiting together when it ends.
        worker.PushHandler(_ =>
        {
            firstStarted.Set();
            Assert.True(releaseFirst.Wait(Wait.Limit));
        }, null);
        Assert.True(firstStarted.Wait(Wait.Limit), "a push wakes an idle worker");
        worker.PushHandler(_ => { }, null);
        worker.PushHandler(_ => thirdDone.Set(), null);
        releaseFirst.Set();

        Assert.True(thirdDone.Wait(Wait.Limit), "queued jobs run without an idle period between them");
        worker.Stop();
        Assert.False(worker.IsRunning);
    }

    [Fact]
    public void DisposingTheWorldStopsItsWorkers()
    {
        // Has no using, because disposing the world is the step under test.
        var world = new World();
        var idle = new ThreadHandler { IdleTime = (int)(Wait.Limit.TotalMilliseconds * 3) };
        var busy = new ThreadHandler { IdleTime = 1 };
        // The four workers cover the states Dispose can meet: waiting in a long idle period,
        // recently busy, stopped by hand, and stopped by its own budget but not yet reaped.
        var stopped = new ThreadHandler();
        var dead = new ThreadHandler { IdleTime = 1 };
        using var jobStarted = new ManualResetEventSlim();
        dead.Start(1);
        idle.Start(-1);
        busy.PushHandler(_ => jobStarted.Set(), null);
        busy.Start(-1);
        stopped.Start(-1);
        stopped.Stop();
        Assert.True(jobStarted.Wait(Wait.Limit));
        Wait.Until(() => !dead.IsRunning, "the idle stop");
        // Keeps the threads now, since the handlers no longer have them after Dispose.
        var threads = new[] { idle.WorkerThread!, busy.WorkerThread!, dead.WorkerThread! };

        world.Dispose();

        Assert.All(threads, t => Assert.False(t.IsAlive));
        Assert.False(idle.IsRunning || busy.IsRunning || stopped.IsRunning);
        Assert.False(idle.HasThread || busy.HasThread || dead.HasThread);
    }

    [Fact]
    public void StopAllDeadDoesNothingWhileNotDirty()
    {
        using var world = new World();
        var worker = new ThreadHandler { IdleTime = 1 };
        worker.Start(-1);
        // A stop by hand does not set m_dirty, which leaves StopAllDead with nothing to reap.
        worker.Stop();
        ThreadHandler.StopAllDead();
        Assert.False(ThreadHandler.m_dirty);
    }

    [Fact]
    public void PushesRacingTheIdleStopAreNeverStranded()
    {
        using var world = new World();
        // No idle time and a budget of 0 make the worker stop as soon as it finds no work, so many
        // pushes land right at that moment.
        var worker = new ThreadHandler { IdleTime = 0 };
        const int jobs = 3000;
        var done = 0;

        for (var i = 0; i < jobs; i++)
        {
            worker.PushHandler(_ => Interlocked.Increment(ref done), null);
            // The check must come after the push. A job is then either taken by the worker still
            // running or seen by the one started here; a job lost between the two would leave done
            // below 3000.
            if (!worker.IsRunning) worker.Start(0);
            // Waits between 0 and 600 spins on each seventh push, to shift the pushes against the
            // moment the worker stops.
            if (i % 7 == 0) Thread.SpinWait(50 * (i % 13));
        }

        Wait.Until(() => Volatile.Read(ref done) == jobs, "every pushed job to run");
        worker.Stop();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PushesFromManyThreadsRunOnceEachAndInEachThreadsOrder(bool holdTheWorkerFirst)
    {
        using var world = new World();
        var worker = new ThreadHandler { IdleTime = 1 };
        const int threads = 4, jobsEach = 2000;
        var ran = new List<(int Thread, int Job)>();
        var done = 0;
        using var release = new ManualResetEventSlim();
        worker.Start(-1);
        // A held worker lets the pushes fill its ring and queue up behind it; a free one takes them as they come.
        if (holdTheWorkerFirst) worker.PushHandler(_ => Assert.True(release.Wait(Wait.Limit)), null);

        // Lets the four threads begin pushing together, so that their pushes really compete.
        using var start = new Barrier(threads);
        var pushers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            Assert.True(start.SignalAndWait(Wait.Limit));
            // Thread and job number travel as the handler's argument. A captured i would be shared
            // by the whole loop and could have moved on by the time the job runs.
            for (var i = 0; i < jobsEach; i++) worker.PushHandler(p =>
            {
                ran.Add(((int, int))p!);
                Interlocked.Increment(ref done);
            }, (t, i));
        })).ToArray();
        foreach (var pusher in pushers) pusher.Start();
        foreach (var pusher in pushers) Assert.True(pusher.Join(Wait.Limit));
        release.Set();

        Wait.Until(() => Volatile.Read(ref done) == threads * jobsEach, "every job to run");
        worker.Stop();
        // The worker alone wrote the list, and it has stopped.
        Assert.Equal(threads * jobsEach, ran.Count);
        // Order holds only within one pushing thread, so each thread's jobs are picked out and
        // compared with 0 to 1999; jobs of different threads may mix freely.
        for (var t = 0; t < threads; t++) Assert.Equal(Enumerable.Range(0, jobsEach), ran.Where(r => r.Thread == t).Select(r => r.Job));
    }

    [Fact]
    public void AThrowingJobIsLoggedAndTheWorkerGoesOn()
    {
        using var world = new World();
        var errors = new List<string>();
        world.Log.Receiver = (text, _, _) => errors.Add(text);
        var worker = new ThreadHandler { IdleTime = 1 };
        var after = false;

        worker.PushHandler(_ => throw new InvalidOperationException("job broke"), null);
        // Runs only if the worker survives the exception from the job before it.
        worker.PushHandler(_ => after = true, null);
        worker.Start(-1);

        Wait.Until(() => after, "the job after the failing one");
        Assert.True(worker.IsRunning);
        worker.Stop();
        world.Step();
        Assert.Contains(errors, e => e.Contains("job broke"));
    }

    [Fact]
    public void TheReapingRoutineEndsAtOnceWhenAutoClearIsOff()
    {
        using var world = new World();
        ThreadHandler.EnableAutoClear = false;

        IEnumerator routine = ThreadHandler.AutoClearDeadThread();

        // The first MoveNext already answers false, so the routine ends without waiting for a
        // frame.
        Assert.False(routine.MoveNext());
    }
}
