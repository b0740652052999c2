/*
 * Checks when log messages reach the receiver and that a disabled log passes nothing on. The
 * test's own thread acts as the main thread, and world.Step() is what delivers messages queued by
 * other threads.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Logging;

public sealed class EngineLogTests
{
    [Fact]
    public void TheReceiverGetsMainThreadMessagesAtOnceAndOthersAtTheNextFrame()
    {
        using var world = new World();
        var got = new List<(string, LogKind)>();
        world.Log.Receiver = (text, _, kind) => got.Add((text, kind));

        world.Log.Warning("here");
        var worker = new Thread(() => world.Log.Error("from a worker"));
        worker.Start();
        // Joining first proves the worker has already logged, so its absence from the list below
        // means the message is held back, not late.
        Assert.True(worker.Join(Wait.Limit));
        Assert.Equal([("here", LogKind.Warning)], got);

        world.Step();
        Assert.Equal([("here", LogKind.Warning), ("from a worker", LogKind.Error)], got);
    }

    [Fact]
    public void ADisabledLogDropsMessages()
    {
        using var world = new World();
        var echo = new StringWriter();
        var got = 0;
        // Both outlets are attached before disabling, so either one would show a leak.
        world.Log.Receiver = (_, _, _) => got++;
        world.Log.Echo = echo;
        world.Log.Enabled = false;

        world.Log.Info("quiet");

        Assert.Equal(0, got);
        Assert.Equal("", echo.ToString());
    }
}
