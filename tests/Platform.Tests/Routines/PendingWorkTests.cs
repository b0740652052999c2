/*
 * Tests work that PendingWork.Run starts on another thread and that is collected either by
 * blocking in Take with a time-out or by polling IsDone, Value and Error. The outcome stays
 * available, so Take can be called again. The long wait is an upper limit that keeps a hung test
 * from blocking for good.
 */
using Tamber.Platform.Routines;

namespace Tamber.Platform.Tests.Routines;

public sealed class PendingWorkTests
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);

    [Fact]
    public void TakeGivesTheValueMadeOnAnotherThread()
    {
        var caller = Environment.CurrentManagedThreadId;
        var work = PendingWork<int>.Run(() => Environment.CurrentManagedThreadId);

        Assert.NotEqual(caller, work.Take(s_wait));
        Assert.True(work.IsDone);
        Assert.Equal(work.Take(s_wait), work.Value);
        Assert.Null(work.Error);
    }

    [Fact]
    public void WhatTheWorkThrewComesOutOfTake_AndIsTheErrorOfThePolledWork()
    {
        var work = PendingWork<string>.Run(() => throw new InvalidDataException("font 'x.ttf' is not a TrueType font"));

        var e = Assert.Throws<InvalidDataException>(() => work.Take(s_wait));
        Assert.Equal("font 'x.ttf' is not a TrueType font", e.Message);
        Assert.Contains(nameof(WhatTheWorkThrewComesOutOfTake_AndIsTheErrorOfThePolledWork), e.StackTrace);
        Assert.True(work.IsDone);
        Assert.Same(e, work.Error);
        Assert.Null(work.Value);
    }

    [Fact]
    public void WorkNotDoneWithinTheTimeOutIsReportedAsSuch_AndCanBeTakenLater()
    {
        using var gate = new ManualResetEventSlim();
        var work = PendingWork<int>.Run(() => gate.Wait(s_wait) ? 7 : -1);

        // The time-out ends the waiting, not the work: the closed gate still holds the lambda, and
        // Value is the default of int until it returns.
        Assert.Throws<TimeoutException>(() => work.Take(TimeSpan.FromMilliseconds(1)));
        Assert.False(work.IsDone);
        Assert.Equal(0, work.Value);
        gate.Set();
        Assert.Equal(7, work.Take(s_wait));
    }
}
