/*
 * Checks that BackgroundWork makes its value on a thread other than the caller's, and that Take
 * hands that value over, rethrows what making it threw, or gives up when its time-out passes.
 */
using Tamber.Platform.Core;

namespace Tamber.Platform.Tests.Background;

public sealed class BackgroundWorkTests
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);

    [Fact]
    public void TakeGivesTheValueMadeOnAnotherThread()
    {
        var caller = Environment.CurrentManagedThreadId;
        var work = new BackgroundWork<int>(() => Environment.CurrentManagedThreadId);

        Assert.NotEqual(caller, work.Take(s_wait));
    }

    [Fact]
    public void WhatMakingTheValueThrewComesOutOfTake()
    {
        var work = new BackgroundWork<string>(() => throw new InvalidDataException("font 'x.ttf' is not a TrueType font"));

        var e = Assert.Throws<InvalidDataException>(() => work.Take(s_wait));
        Assert.Equal("font 'x.ttf' is not a TrueType font", e.Message);
    }

    [Fact]
    public void WorkNotDoneWithinTheTimeOutIsReportedAsSuch_AndCanBeTakenLater()
    {
        using var gate = new ManualResetEventSlim();
        // The work cannot finish before the gate opens; -1 would mean that the gate's own wait had
        // run out.
        var work = new BackgroundWork<int>(() => gate.Wait(s_wait) ? 7 : -1);

        Assert.Throws<TimeoutException>(() => work.Take(TimeSpan.FromMilliseconds(1)));
        gate.Set();
        // The earlier time-out did not use the work up, so a second Take still gets its 7.
        Assert.Equal(7, work.Take(s_wait));
    }
}
