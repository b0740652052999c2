/*
 * Checks the queue that carries work onto a world's main thread, which world.Step runs before
 * components get OnFrame. A step runs what was queued when it began; work posted during it waits
 * for the next one. The tests post from the main thread or from workers, step, and compare the
 * recorded order. The seen lists need no lock, because only queued work and OnFrame add to them,
 * on the thread that steps.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Core;

public sealed class MainThreadQueueTests
{
    private sealed class FrameRecorder : Component
    {
        public List<string>? Seen;
        protected internal override void OnFrame() => Seen?.Add("frame");
    }

    [Fact]
    public void PostedWorkRunsInOrderAtTheFramesStart_AndWhatItPostsWaitsForTheNextFrame()
    {
        using var world = new World();
        var seen = new List<string>();
        world.Scene.Create("recorder").AddComponent<FrameRecorder>().Seen = seen;
        world.MainThread.Post(() =>
        {
            seen.Add("a");
            world.MainThread.Post(() => seen.Add("posted by a"));
        });
        world.MainThread.Post(() => seen.Add("b"));
        Assert.Empty(seen);

        world.Step();
        Assert.Equal(["a", "b", "frame"], seen);
        Assert.Equal(1, world.MainThread.Count);

        world.Step();
        Assert.Equal(["a", "b", "frame", "posted by a", "frame"], seen);
    }

    [Fact]
    public void WorkPostedByAnotherThreadWhileTheFrameRunsWaitsForTheNextFrame()
    {
        using var world = new World();
        var seen = new List<string>();
        using var go = new ManualResetEventSlim();
        using var posted = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            go.Wait(Wait.Limit);
            world.MainThread.Post(() => seen.Add("late"));
            posted.Set();
        });
        worker.Start();
        // The two events pin the timing: the worker posts only once this item is running, and the
        // item holds the frame open until that post is queued. Without the wait, late might be
        // posted after the step, and the test would prove nothing.
        world.MainThread.Post(() =>
        {
            go.Set();
            Assert.True(posted.Wait(Wait.Limit));
            seen.Add("first");
        });

        world.Step();
        Assert.True(worker.Join(Wait.Limit));
        Assert.Equal(["first"], seen);

        world.Step();
        Assert.Equal(["first", "late"], seen);
    }

    [Fact]
    public void PostsFromSeveralThreadsAllRunOnTheMainThread_EachThreadsInItsOrder()
    {
        using var world = new World();
        const int threads = 4, perThread = 500;
        var seen = new List<(int Thread, int Index, bool OnMain)>();
        // Releases the posters together, so that their posts compete.
        using var start = new Barrier(threads);
        var posters = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait(Wait.Limit);
            for (var i = 0; i < perThread; i++)
            {
                // A for loop has one i for all its closures; without this copy, an item run after
                // the loop would record 500 instead of its own index. t needs no copy, being the
                // lambda's own parameter.
                var index = i;
                world.MainThread.Post(() => seen.Add((t, index, world.IsMainThread)));
            }
        })).ToArray();
        foreach (var poster in posters) poster.Start();
        foreach (var poster in posters) Assert.True(poster.Join(Wait.Limit));

        world.Step();

        Assert.Equal(threads * perThread, seen.Count);
        Assert.All(seen, s => Assert.True(s.OnMain));
        // Posts of different threads may interleave in any way, so order is checked per thread:
        // each must give 0 to 499.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), seen.Where(s => s.Thread == t).Select(s => s.Index));
    }

    [Fact]
    public void AFailingItemIsLogged_AndTheRestStillRun()
    {
        using var world = new World();
        var log = new List<(string Text, LogKind Kind)>();
        world.Log.Receiver = (text, _, kind) => log.Add((text, kind));
        var seen = new List<string>();
        world.MainThread.Post(() => seen.Add("before"));
        world.MainThread.Post(() => throw new InvalidOperationException("posted failure"));
        world.MainThread.Post(() => seen.Add("after"));

        world.Step();

        Assert.Equal(["before", "after"], seen);
        // Comparing the whole list also shows that the failure is logged once and that nothing
        // else is.
        Assert.Equal([("InvalidOperationException: posted failure", LogKind.Exception)], log);
    }

    [Fact]
    public void AtTheWorldsEndWhatIsLeftIsDropped_AndLaterPostsAreIgnored()
    {
        var world = new World();
        var ran = 0;
        world.MainThread.Post(() => ran++);
        // Disposed by hand, not through a using, as the test goes on to post to the ended world.
        world.Dispose();

        world.MainThread.Post(() => ran++);

        Assert.Equal(0, world.MainThread.Count);
        Assert.Equal(0, ran);
    }
}
