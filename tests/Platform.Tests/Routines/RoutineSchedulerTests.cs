/*
 * Tests iterator routines that a component starts and World.Step resumes: what a body may yield,
 * how errors and pauses act, and how a routine ends. StartRoutine runs the body at once up to its
 * first yield, and later parts run inside the steps. Several bodies log the frame count, so the
 * assertions can tell in which frame a part ran. Time advances by the amounts passed to Step, so
 * the timings do not depend on the machine.
 */
using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Routines;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Tests.Routines;

public sealed class RoutineSchedulerTests
{
    private sealed class Host : Component;

    /// <summary>
    /// Completes when the test sets it, which leaves the moment of completion in the test's hands.
    /// </summary>
    private sealed class Flag : IPendingOperation
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// The caller must dispose the returned world; the tests do so with a using declaration.
    /// </summary>
    private static (World World, Host Host) Make()
    {
        var world = new World();
        return (world, world.Scene.Create("host").AddComponent<Host>());
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNothingResumesNextFrame()
    {
        var (world, host) = Make();
        using var _ = world;
        var steps = new List<int>();
        IEnumerator Body() { steps.Add(world.Time.FrameCount); yield return null; steps.Add(world.Time.FrameCount); }

        var routine = host.StartRoutine(Body());

        Assert.Equal([0], steps);
        world.Step();
        Assert.Equal([0, 1], steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitSecondsUsesGameTimeAndAZeroWaitStillTakesAFrame()
    {
        var (world, host) = Make();
        using var _ = world;
        var log = new List<string>();
        IEnumerator Body()
        {
            yield return new WaitSeconds(0);
            log.Add("zero@" + world.Time.FrameCount);
            yield return new WaitSeconds(0.25f);
            log.Add("quarter@" + world.Time.FrameCount);
        }

        host.StartRoutine(Body());
        Assert.Empty(log);
        world.Step(0.1);
        Assert.Equal(["zero@1"], log);
        world.Step(0.1);
        world.Step(0.1);
        Assert.Single(log);
        // The second wait begins in frame 1 at 0.1 s and is due at 0.35 s. Frames 2 and 3 reach
        // 0.2 and 0.3 s, so frame 4 is the first past it.
        world.Step(0.1);
        Assert.Equal(["zero@1", "quarter@4"], log);
    }

    [Fact]
    public void EndOfFrameOtherRoutinesAndOperationsAreAwaited()
    {
        var (world, host) = Make();
        using var _ = world;
        var log = new List<string>();
        var flag = new Flag();
        IEnumerator Inner() { yield return null; yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return WaitEndOfFrame.Instance;
            log.Add("end of frame " + world.Time.FrameCount);
            // Inner starts at once, at the end of frame 1, and runs to its first yield. Frame 2
            // brings it to the second, and frame 3 finishes it and lets Outer go on in the same
            // frame.
            yield return host.StartRoutine(Inner());
            log.Add("after inner " + world.Time.FrameCount);
            yield return flag;
            log.Add("after flag");
        }

        host.StartRoutine(Outer());
        world.Step();
        Assert.Equal(["end of frame 1"], log);
        world.Step(3, 1.0 / 60);
        Assert.Equal(["end of frame 1", "inner done", "after inner 3"], log);
        world.Step(3, 1.0 / 60);
        // Frames alone do not end this wait: after three more of them the log has not grown,
        // because the flag is still unset.
        Assert.Equal(3, log.Count);
        flag.IsDone = true;
        world.Step();
        Assert.Equal("after flag", log[^1]);
    }

    [Fact]
    public void AYieldedIteratorRunsNestedAndIsAwaited()
    {
        var (world, host) = Make();
        using var _ = world;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner 1"); yield return null; log.Add("inner 2"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer"); }

        host.StartRoutine(Outer());
        Assert.Equal(["inner 1"], log);
        world.Step();
        // One step is enough for both: when Inner ends, Outer goes on without waiting for another
        // frame.
        Assert.Equal(["inner 1", "inner 2", "outer"], log);
    }

    [Fact]
    public void AThrowingStepIsLoggedAndTheRoutineAbandoned()
    {
        var (world, host) = Make();
        using var _ = world;
        var errors = new List<string>();
        world.Log.Receiver = (text, _, _) => errors.Add(text);
        IEnumerator Body() { yield return null; throw new InvalidOperationException("step failed"); }

        var routine = host.StartRoutine(Body());
        // The body throws in this step, and the exception must not escape from Step. The next step
        // runs with the routine already given up.
        world.Step();
        world.Step();

        Assert.True(routine.IsDone);
        Assert.Contains(errors, e => e.Contains("step failed"));
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsRoutines()
    {
        var (world, host) = Make();
        using var _ = world;
        var steps = 0;
        IEnumerator Body() { while (true) { steps++; yield return null; } }

        var routine = host.StartRoutine(Body());
        world.Scene.DestroyImmediate(host.Owner);
        world.Step();

        // The one count comes from the start; destroying the owner prevents the resumption that
        // would have made it 2.
        Assert.Equal(1, steps);
        Assert.True(routine.IsDone);
    }
    private sealed class CountingRecord(IEnumerator body) : Routine(body)
    {
        /// <summary>
        /// Counts the calls of OnEnded, so that a repeated call, or one after Stop, would show.
        /// </summary>
        public int Endings { get; private set; }

        protected override void OnEnded() => Endings++;
    }

    [Fact]
    public void ADerivedRecordHoldsWhilePausedAndHearsOnlyItsNaturalEnd()
    {
        var (world, host) = Make();
        using var _ = world;
        var steps = new List<int>();
        IEnumerator Body() { yield return new WaitSeconds(0.05f); steps.Add(world.Time.FrameCount); yield return null; steps.Add(world.Time.FrameCount); }
        IEnumerator Forever() { while (true) yield return null; }

        var record = new CountingRecord(Body());
        host.StartRoutine(record);
        record.Paused = true;
        world.Step(4, 0.02);
        Assert.Empty(steps);
        record.Paused = false;
        world.Step(2, 0.02);
        // Game time went on during the pause: 0.08 s had passed, more than the 0.05 s wait, so the
        // body resumes in frame 5 at once. Had the wait been held too, it would have needed three
        // unpaused frames and ended in frame 7.
        Assert.Equal([5, 6], steps);
        Assert.Equal(1, record.Endings);
        // A record serves for one run: starting it again after its end throws.
        Assert.Throws<InvalidOperationException>(() => host.StartRoutine(record));

        var stopped = new CountingRecord(Forever());
        host.StartRoutine(stopped);
        // Stop ends the routine without OnEnded, which is for a body that runs to its end.
        stopped.Stop();
        world.Step();
        Assert.True(stopped.IsDone);
        Assert.Equal(0, stopped.Endings);
    }
}
