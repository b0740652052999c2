/*
 * Drives a RequestQueue whose work runs as routines on a host component, with the test deciding
 * when each piece of work may end. Work notes its key in _started and then waits on the Gate kept
 * for that key; once the gate is open it completes the request with the key plus "!". OpenAll
 * opens the gates known so far and StepUntil steps the world until a condition holds, so a freed
 * runner can take the next request. Exceptions thrown by callbacks are collected in
 * _callbackErrors.
 */
using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;
using Tamber.Platform.Scenes;
using Tamber.Platform.Work;

namespace Tamber.Platform.Tests.Work;

/// <summary>
/// xUnit creates a new instance for each test case, so the world, the gates and the lists start
/// empty every time.
/// </summary>
public sealed class RequestQueueTests : IDisposable
{
    /// <summary>
    /// Adds nothing to Component; it only gives the routines an owner, whose StopAllRoutines can
    /// end them from outside the queue.
    /// </summary>
    private sealed class Host : Component;

    private sealed class Gate : IPendingOperation
    {
        public bool IsDone { get; set; }
    }

    private readonly World _world = new();
    private readonly Host _host;
    private readonly Dictionary<string, Gate> _gates = [];
    private readonly List<string> _started = [];
    private readonly List<Exception> _callbackErrors = [];

    public RequestQueueTests() => _host = _world.Scene.Create("host").AddComponent<Host>();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes the gate on first use, so a test may open it before or after the work asks for it. The
    /// gate stays in the dictionary: once opened, it lets later requests for the same key straight
    /// through.
    /// </summary>
    private Gate GateOf(string key) => _gates.TryGetValue(key, out var gate) ? gate : _gates[key] = new Gate();

    /// <summary>Work that waits for the key's gate and answers the key with "!"; a key starting with "-" ends without completing.</summary>
    private RequestQueue<string, int, string?> Make(int limit, object? idleWait = null) =>
        new(limit, Work, body => _host.StartRoutine(body), idleWait, _callbackErrors.Add);

    private IEnumerator Work(RequestQueue<string, int, string?>.Request request)
    {
        // Noted before the wait, so the list holds the order of starting, including work that has
        // not ended.
        _started.Add(request.Key);
        yield return GateOf(request.Key);
        if (!request.Key.StartsWith('-')) request.Complete(request.Key + "!");
    }

    private void OpenAll()
    {
        // The keys are copied first because GateOf may add a gate, and a dictionary must not grow
        // while its keys are being enumerated.
        foreach (var key in _started.Concat(_gates.Keys).ToArray()) GateOf(key).IsDone = true;
    }

    private void StepUntil(Func<bool> done)
    {
        // The limit of 100 frames turns a stuck queue into a failed assertion instead of a hang.
        // The condition is evaluated once more after the loop, so it must bear being repeated.
        for (var i = 0; i < 100 && !done(); i++) _world.Step();
        Assert.True(done());
    }

    /// <summary>
    /// In "busy x y^ z^ v:1" busy takes the only runner, v goes next with priority 1, then z, which
    /// was put in front after y, then y, and x last.
    /// </summary>
    public static TheoryData<string, int, string, string> Orders => new()
    {
        // limit; requests as key[:priority][^ for the front], the first ones taking the runners at once; start order
        { "at most the limit run at once, the rest first come first served", 2, "a b c d", "a b c d" },
        { "higher priority first, the order placed within one", 1, "busy x y:5 z:5 w:1", "busy y z w x" },
        { "the front goes before its priority's waiting ones, latest first", 1, "busy x y^ z^ v:1", "busy v z y x" },
        { "the front of a lower priority stays behind the higher ones", 1, "busy h:3 l^", "busy h l" },
        { "a duplicate key joins the first and keeps its place", 1, "busy a b a:9", "busy a b" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void RequestsStartInTheirOrderWithinTheLimit(string what, int limit, string requests, string expected)
    {
        var queue = Make(limit);
        var results = new List<string?>();
        foreach (var spec in requests.Split(' '))
        {
            var front = spec.EndsWith('^');
            var parts = spec.TrimEnd('^').Split(':');
            // A request without a number gets priority 0, so "w:1" goes before a plain "x".
            queue.Enqueue(parts[0], 0, (_, r) => results.Add(r), parts.Length > 1 ? int.Parse(parts[1]) : 0, front ? QueuePlace.Front : QueuePlace.Back);
        }
        // No frame has been stepped yet: Enqueue starts the runners itself, and each runs at once
        // as far as its gate.
        Assert.Equal(Math.Min(limit, queue.Count), _started.Count);
        Assert.Equal(limit, queue.RunnerCount);

        StepUntil(() => { OpenAll(); return queue.Count == 0; });

        Assert.True(expected == string.Join(' ', _started), what + ": " + string.Join(' ', _started));
        // Merged requests are still answered one by one: "busy a b a:9" starts three keys but must
        // give four results.
        Assert.Equal(requests.Split(' ').Length, results.Count);
    }

    [Fact]
    public void MergedCallersGetTheSameResultEachOnItsOwnAndAThrowingOneIsReported()
    {
        var queue = Make(1);
        var got = new List<string>();
        queue.Enqueue("k", 0, (k, r) => got.Add("first " + k + " " + r));
        queue.Enqueue("k", 0, (_, _) => throw new InvalidOperationException("broke"));
        queue.Enqueue("k", 0, null);
        queue.Enqueue("k", 0, (k, r) => got.Add("last " + k + " " + r));
        // The caller without a callback counts too, which makes four.
        Assert.Equal(4, queue.Known["k"].CallerCount);

        GateOf("k").IsDone = true;
        StepUntil(() => queue.Count == 0);

        // The throwing caller stands between these two, so "last" shows that its exception did not
        // stop the round of callbacks.
        Assert.Equal(["first k k!", "last k k!"], got);
        Assert.Equal("broke", Assert.Single(_callbackErrors).Message);
        Assert.Equal(["k"], _started);
    }

    [Fact]
    public void ACancelledQueuedRequestNeverStartsAndAMergedOneStillServesTheOthers()
    {
        var queue = Make(1);
        queue.Enqueue("busy", 0, null);
        var alone = queue.Enqueue("alone", 0, (_, _) => Assert.Fail("a cancelled caller is called"));
        var mine = queue.Enqueue("shared", 0, (_, _) => Assert.Fail("a cancelled caller is called"));
        string? theirs = null;
        queue.Enqueue("shared", 0, (_, r) => theirs = r);
        var running = queue.Enqueue("busy", 0, (_, _) => Assert.Fail("a cancelled caller is called"));

        alone.Cancel();
        // Cancelling twice must change nothing.
        alone.Cancel();
        mine.Cancel();
        // The work for "busy" has already begun, so this drops only the caller and the work still
        // runs to its end.
        running.Cancel();
        // "busy" is running, not waiting, and "alone" went with its only caller. "shared" stays
        // because its second caller remains.
        Assert.Equal(["shared"], queue.Waiting.Select(r => r.Key));

        StepUntil(() => { OpenAll(); return queue.Count == 0; });
        Assert.Equal(["busy", "shared"], _started);
        Assert.Equal("shared!", theirs);
    }

    [Fact]
    public void WorkThatEndsWithoutCompletingGivesTheDefaultAndACallbackMayAskForTheKeyAfresh()
    {
        var queue = Make(2);
        var results = new List<string?>();
        queue.Enqueue("-quiet", 0, (_, r) => results.Add(r));
        queue.Enqueue("again", 0, (k, r) =>
        {
            results.Add(r);
            // Two results are in by now, so the key is asked for once more. The ended request must
            // already have left the queue, or this call would merge into it and no second start
            // would follow.
            if (results.Count < 3) queue.Enqueue(k, 0, (_, r2) => results.Add(r2));
        });

        StepUntil(() => { OpenAll(); return results.Count == 3; });
        Assert.Equal([null, "again!", "again!"], results);
        Assert.Equal(["-quiet", "again", "again"], _started);
    }

    [Fact]
    public void IdleRunnersEndWithoutAnIdleWaitOrWhenReleasedAndWakeWithOne()
    {
        var ending = Make(2);
        ending.Enqueue("a", 0, null);
        GateOf("a").IsDone = true;
        StepUntil(() => ending.RunnerCount == 0);

        var waiting = Make(1, new WaitSeconds(1));
        waiting.Enqueue("b", 0, null);
        GateOf("b").IsDone = true;
        // Ten frames of 0.25 s make 2.5 s, which holds two full idle waits of 1 s; the range below
        // leaves room for a third wake-up.
        _world.Step(10, 0.25);
        Assert.Equal(1, waiting.RunnerCount);
        Assert.InRange(waiting.IdleWakeUps, 2, 3);

        waiting.Release();
        Assert.True(waiting.Released);
        // 1.25 s is longer than one idle wait, so a sleeping runner wakes at least once after the
        // release and can end.
        _world.Step(5, 0.25);
        Assert.Equal(0, waiting.RunnerCount);
        waiting.Enqueue("c", 0, null);
        Assert.False(waiting.Released);
        Assert.Equal(1, waiting.RunnerCount);
    }

    [Fact]
    public void LostRunnersGiveTheirRequestsBackFirstAndTheNextEnqueueStartsAgain()
    {
        var queue = Make(1);
        queue.Enqueue("lost", 0, null);
        queue.Enqueue("next", 0, null);

        _host.StopAllRoutines();
        // Tells the queue that its routines are gone. The request that was running returns to the
        // head of the waiting ones, ahead of "next".
        queue.RunnersLost();
        Assert.Equal(0, queue.RunnerCount);
        Assert.Equal(["lost", "next"], queue.Waiting.Select(r => r.Key));

        string? got = null;
        // Joins the returned request instead of adding one, and starts a new runner, so "lost" is
        // started a second time before "next".
        queue.Enqueue("lost", 0, (_, r) => got = r);
        Assert.Equal(1, queue.RunnerCount);
        StepUntil(() => { OpenAll(); return queue.Count == 0; });
        Assert.Equal("lost!", got);
        Assert.Equal(["lost", "lost", "next"], _started);
    }
}
