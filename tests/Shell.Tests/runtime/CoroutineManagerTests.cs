/*
 * Checks the rules by which CoroutineManager hands out ids, runs timers, pauses and stops
 * routines, and reports errors. Make gives each test a World and a list that collects the text of
 * its log messages. A test starts routines through the singleton, moves frames on with world.Step,
 * and then looks at the static mCoroutines table or the list. The table holds only routines that
 * have not finished or been stopped, so an empty one means that nothing is pending.
 */
using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Tests.Runtime;

public sealed class CoroutineManagerTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do through
    /// ownedWorld.
    /// </summary>
    private static (World World, List<string> Errors) Make()
    {
        var world = new World();
        var errors = new List<string>();
        world.Log.Receiver = (text, _, _) => errors.Add(text);
        return (world, errors);
    }

    [Fact]
    public void IdsStartAtZeroAndAreNeverReusedAcrossARecreatedManager()
    {
        var (world, _) = Make();
        using var ownedWorld = world;
        static IEnumerator Forever() { while (true) yield return null; }

        var first = CoroutineManager.Singleton.startCoroutine(Forever());
        var second = CoroutineManager.Singleton.startCoroutine(Forever());
        // Destroying the owner object takes the manager and its two routines with it. The next use
        // of Singleton builds a new manager, yet numbering goes on at 2, so an old id held by a
        // caller can never point at a newer routine.
        world.Scene.DestroyImmediate(CoroutineManager.Singleton.Owner);
        var third = CoroutineManager.Singleton.startCoroutine(Forever());

        Assert.Equal((0L, 1L, 2L), (first, second, third));
        Assert.Equal([2L], CoroutineManager.mCoroutines.Keys);
        Assert.True(CoroutineManager.Singleton.Owner.KeepAcrossScenes);
        Assert.Equal(CoroutineManager.ObjectName, CoroutineManager.Singleton.Owner.Name);
    }

    [Fact]
    public void ZeroFrameAndNegativeTimersRunInsideTheCallAndTheirIdIsAlreadyUnknown()
    {
        var (world, errors) = Make();
        using var ownedWorld = world;
        var manager = CoroutineManager.Singleton;
        var calls = 0;

        var frameId = manager.DelayFrameCall(() => calls++, 0);
        var secondsId = manager.delayedCall(-1, () => calls++);
        // NaN counts as already due, like a negative delay. The two plain callbacks add 1 each and
        // this one adds its argument 10, which makes 12.
        var nanId = manager.delayedCall(float.NaN, p => calls += (int)p!, 10);

        Assert.Equal(12, calls);
        Assert.Empty(CoroutineManager.mCoroutines);
        // Stopping an unknown id is silent, while pausing or resuming one logs an error. That is
        // why only two messages are expected for three calls.
        manager.stopCoroutine(frameId);
        manager.pauseCoroutine(secondsId);
        manager.resumeCoroutine(nanId);
        Assert.Equal([$"coroutine: {secondsId} is not exist!", $"coroutine: {nanId} is not exist!"], errors);
    }

    [Fact]
    public void AZeroSecondDelayRunsInALaterFrameAndFrameDelaysCountFrames()
    {
        var (world, _) = Make();
        using var ownedWorld = world;
        var log = new List<string>();

        // Unlike a negative delay, a delay of zero seconds waits for the next frame, so the log is
        // still empty before the first step.
        CoroutineManager.Singleton.delayedCall(0, () => log.Add("zero@" + world.Time.FrameCount));
        CoroutineManager.Singleton.DelayFrameCall(() => log.Add("three@" + world.Time.FrameCount), 3);
        Assert.Empty(log);

        world.Step(4, 0.01);

        Assert.Equal(["zero@1", "three@3"], log);
    }

    [Fact]
    public void AStoppedTimerNeverFiresAndAStopTwiceDoesNothing()
    {
        var (world, errors) = Make();
        using var ownedWorld = world;
        var fired = false;

        var id = CoroutineManager.Singleton.delayedCall(0.1f, () => fired = true);
        CoroutineManager.Singleton.stopCoroutine(id);
        CoroutineManager.Singleton.stopCoroutine(id);
        // Twenty frames of 0.05 make one second, ten times the delay, so a timer that was still
        // alive would have fired.
        world.Step(20, 0.05);

        Assert.False(fired);
        Assert.Empty(errors);
    }

    [Fact]
    public void PauseHoldsARoutineAtItsStepAndResumeContinuesNextFrame()
    {
        var (world, _) = Make();
        using var ownedWorld = world;
        var steps = 0;
        IEnumerator Counting() { while (true) { steps++; yield return null; } }

        // The first step runs inside startCoroutine and the second in the next frame. The five
        // paused frames add nothing, so the count stays at 2 until the routine is resumed.
        var id = CoroutineManager.Singleton.startCoroutine(Counting());
        world.Step();
        CoroutineManager.Singleton.pauseCoroutine(id);
        world.Step(5, 0.01);
        Assert.Equal(2, steps);
        Assert.True(CoroutineManager.mCoroutines[id].Paused);

        CoroutineManager.Singleton.resumeCoroutine(id);
        world.Step();
        Assert.Equal(3, steps);
    }

    [Fact]
    public void StartingNoRoutineGivesAFreshIdThatHasFinished()
    {
        var (world, _) = Make();
        using var ownedWorld = world;

        // A null routine still takes an id, here 0, but leaves no entry in the table.
        var id = CoroutineManager.Singleton.startCoroutine(null);

        Assert.Equal(0, id);
        Assert.Empty(CoroutineManager.mCoroutines);
    }

    [Fact]
    public void AnInactiveManagerStartsNothingAndConsumesNoId()
    {
        var (world, _) = Make();
        using var ownedWorld = world;
        var manager = CoroutineManager.Singleton;
        manager.Owner.ActiveSelf = false;

        // A refused start answers -1. The first start after reactivation gets 0, which shows that
        // the refused ones used up no id.
        Assert.Equal(-1, manager.startCoroutine(null));
        Assert.Equal(-1, manager.DelayFrameCall(() => { }, 0));
        manager.Owner.ActiveSelf = true;
        Assert.Equal(0, manager.startCoroutine(null));
    }

    [Fact]
    public void AManagerUnderAnInactiveParentStartsNothingConsumesNoIdAndSaysWhy()
    {
        var (world, errors) = Make();
        using var ownedWorld = world;
        var manager = CoroutineManager.Singleton;
        var parent = world.Scene.Create("hidden");
        parent.ActiveSelf = false;
        // The owner's own ActiveSelf stays true here; the inactive parent alone is enough to block
        // starts.
        manager.Owner.SetParent(parent);
        var calls = 0;

        Assert.Equal(-1, manager.startCoroutine(null));
        Assert.Equal(-1, manager.DelayFrameCall(() => calls++, 0));

        Assert.Equal(0, calls);
        Assert.Empty(CoroutineManager.mCoroutines);
        // Each of the two refused starts logs one message that names the manager's object.
        Assert.Equal(2, errors.Count(e => e.Contains(CoroutineManager.ObjectName, StringComparison.Ordinal)));
        parent.ActiveSelf = true;
        Assert.Equal(0, manager.startCoroutine(null));
    }

    [Fact]
    public void AThrowingStepIsLoggedAndItsTaskStaysUntilStopped()
    {
        var (world, errors) = Make();
        using var ownedWorld = world;
        // Yields once before throwing, so that the exception comes from a frame step and not from
        // the startCoroutine call.
        static IEnumerator Failing() { yield return null; throw new InvalidOperationException("bad step"); }

        var id = CoroutineManager.Singleton.startCoroutine(Failing());
        world.Step();

        Assert.Contains(errors, e => e.Contains("bad step"));
        // The failed routine keeps its entry and still reports Running, so the caller has to stop
        // it to clear the table.
        Assert.True(CoroutineManager.mCoroutines[id].Running);
        CoroutineManager.Singleton.stopCoroutine(id);
        Assert.Empty(CoroutineManager.mCoroutines);
    }

    [Fact]
    public void AMissingTimerCallbackFailsWhenDueNotWhenStarted()
    {
        var (world, errors) = Make();
        using var ownedWorld = world;

        // The missing callback is not checked at the start. It shows up as a single logged error
        // in the frame that tries to run it.
        CoroutineManager.Singleton.delayedCall(0, null!);
        Assert.Empty(errors);
        world.Step();
        Assert.Single(errors);
    }
}
