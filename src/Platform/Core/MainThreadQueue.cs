using System.Collections.Concurrent;

namespace Tamber.Platform.Core;

/// <summary>
/// Work handed to a World's main thread from any thread. Each frame runs, at its start, what was posted before
/// it got there, in posting order; what that work posts in turn waits for the next frame, so a chain of posts
/// cannot hold a frame up. A failing item is logged and the rest still run. Once the World has ended, what is
/// left and what is posted later is dropped: every user's work belongs to the World that ended.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;
    private volatile bool _closed;

    /// <summary>True on the thread that made the queue, the World's main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>How many items wait for the next frame.</summary>
    public int Count => _posted.Count;

    /// <summary>Queues <paramref name="work"/> for the main thread's next frame; callable from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (_closed) return;
        _posted.Enqueue(work);
    }

    /// <summary>Runs what was posted before this call, on the main thread; what it posts waits for the next call. A failing item goes to <paramref name="failed"/>.</summary>
    public void RunQueued(Action<Exception> failed)
    {
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failed(e);
            }
        }
    }

    /// <summary>The World's end: what is left is dropped, and so is what comes later.</summary>
    internal void Close()
    {
        _closed = true;
        _posted.Clear();
    }
}
