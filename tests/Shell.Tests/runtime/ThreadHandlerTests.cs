using System.Collections;
using Tamber.Platform.Core;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.runtime;

public sealed class ThreadHandlerTests
{
    [Fact]
    public void JobsRunInPushOrder()
    {
        using var world = new World();
        var worker = new ThreadHandler { IdleTime = 5 };
        var order = new List<int>();

        for (var i = 0; i < 5; i++) worker.PushHandler(p => { lock (order) order.Add((int)p!); }, i);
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
        Assert.True(ThreadHandler.m_dirty);
        Assert.True(worker.HasThread);
        Assert.True(worker.FreeTime >= 20);

        ThreadHandler.StopAllDead();
        Assert.False(ThreadHandler.m_dirty);
        Assert.False(worker.HasThread);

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
        ThreadHandler.EnableTimeOut = false;
        var disabled = new ThreadHandler { IdleTime = 1 };
        disabled.Start(1);

#pragma warning disable RS0030 // Real idle time must pass for the budget to matter; the point is that nothing stops.
        Thread.Sleep(50);
#pragma warning restore RS0030

        Assert.True(negative.IsRunning && disabled.IsRunning);
        Assert.Equal(0, disabled.FreeTime);
        negative.Stop();
        disabled.Stop();
    }

    [Fact]
    public void StopAllDeadDoesNothingWhileNotDirty()
    {
        using var world = new World();
        var worker = new ThreadHandler { IdleTime = 1 };
        worker.Start(-1);
        worker.Stop();
        ThreadHandler.StopAllDead();
        Assert.False(ThreadHandler.m_dirty);
    }

    [Fact]
    public void PushesRacingTheIdleStopAreNeverStranded()
    {
        using var world = new World();
        var worker = new ThreadHandler { IdleTime = 0 };
        const int jobs = 3000;
        var done = 0;

        for (var i = 0; i < jobs; i++)
        {
            worker.PushHandler(_ => Interlocked.Increment(ref done), null);
            if (!worker.IsRunning) worker.Start(0);
            if (i % 7 == 0) Thread.SpinWait(50 * (i % 13));
        }

        Wait.Until(() => Volatile.Read(ref done) == jobs, "every pushed job to run");
        worker.Stop();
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

        Assert.False(routine.MoveNext());
    }
}
