using System.Collections;

namespace Tamber.Platform.Work;

/// <summary>
/// A bounded queue of keyed requests worked by routines. A request for a key that is queued or running joins
/// the one known and gets the same result; at most <see cref="Limit"/> runner routines take requests, highest
/// priority first and in the order placed within a priority; each caller's completion callback is called on its
/// own, guarded, on the thread that completes the request (a routine's: the main thread). Used from that one thread only.
/// </summary>
/// <remarks>
/// Runners are routine bodies handed to the starter given at construction; the queue counts a runner from its first
/// step, which a routine scheduler runs inside the start, so a starter that refuses to start costs no slot.
/// </remarks>
public sealed class RequestQueue<TKey, TData, TResult> where TKey : notnull
{
    private readonly Func<Request, IEnumerator> _work;
    private readonly Action<IEnumerator> _startRunner;
    private readonly Action<Exception> _callbackFailed;
    private readonly Dictionary<TKey, Request> _known;
    private readonly List<Request> _waiting = [];
    private readonly List<Request> _running = [];
    private int _generation;

    /// <param name="limit">Most runners at once.</param>
    /// <param name="work">The work of one request, run as a nested routine of a runner; it calls <see cref="Request.Complete"/>
    /// when the result is there and may go on after it (the runner stays busy until it ends). A request whose work ends
    /// without completing it is completed with the default result.</param>
    /// <param name="startRunner">Starts a runner body as a routine.</param>
    /// <param name="idleWait">What an idle runner yields before it looks again; null: an idle runner ends.</param>
    /// <param name="callbackFailed">Told what a caller's callback threw; the other callers are still called.</param>
    /// <param name="comparer">How keys compare; the default comparer when null.</param>
    public RequestQueue(int limit, Func<Request, IEnumerator> work, Action<IEnumerator> startRunner, object? idleWait,
        Action<Exception> callbackFailed, IEqualityComparer<TKey>? comparer = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(startRunner);
        ArgumentNullException.ThrowIfNull(callbackFailed);
        Limit = limit;
        _work = work;
        _startRunner = startRunner;
        IdleWait = idleWait;
        _callbackFailed = callbackFailed;
        _known = new Dictionary<TKey, Request>(comparer);
    }

    /// <summary>Most runners at once; a lower value takes effect as runners end.</summary>
    public int Limit { get; set; }

    public object? IdleWait { get; }

    /// <summary>Runner routines alive.</summary>
    public int RunnerCount { get; private set; }

    /// <summary>True after <see cref="Release"/> until the next enqueue: idle runners end even with an idle wait.</summary>
    public bool Released { get; private set; }

    /// <summary>Times an idle runner woke from its idle wait.</summary>
    public int IdleWakeUps { get; private set; }

    /// <summary>Requests queued or running, by key: those a new request for the key joins.</summary>
    public int Count => _known.Count;

    public int WaitingCount => _waiting.Count;

    /// <summary>The waiting requests in the order they will be taken.</summary>
    public IReadOnlyList<Request> Waiting => _waiting;

    public IReadOnlyDictionary<TKey, Request> Known => _known;

    public bool TryGet(TKey key, out Request request) => _known.TryGetValue(key, out request!);

    /// <summary>
    /// Queues a request for <paramref name="key"/> with its <paramref name="data"/>, or joins the one known for the key
    /// (whose data, place and priority stay). <paramref name="done"/> may be null: the caller still counts as waiting.
    /// </summary>
    public RequestTicket Enqueue(TKey key, TData data, Action<TKey, TResult>? done, int priority = 0, QueuePlace place = QueuePlace.Back)
    {
        Released = false;
        RequestTicket ticket;
        if (_known.TryGetValue(key, out var known))
        {
            ticket = known.Join(done);
        }
        else
        {
            var request = new Request(this, key, data, priority);
            ticket = request.Join(done);
            _known[key] = request;
            Place(request, place);
        }
        if (RunnerCount < Limit && _waiting.Count > 0) _startRunner(Runner(_generation));
        return ticket;
    }

    /// <summary>Idle runners end once nothing waits; busy ones finish what waits first. The next enqueue keeps them.</summary>
    public void Release() => Released = true;

    /// <summary>
    /// For a starter whose routines were destroyed: forgets every runner and puts the requests they were working back at the
    /// front, in the order they were taken (those already completed are done with); the next enqueue starts runners
    /// again. A lost runner that still resumes ends.
    /// </summary>
    public void RunnersLost()
    {
        _generation++;
        RunnerCount = 0;
        foreach (var request in _running) request.Running = false;
        _waiting.InsertRange(0, _running.Where(r => !r.IsCompleted));
        _running.Clear();
    }

    private void Place(Request request, QueuePlace place)
    {
        var at = 0;
        if (place == QueuePlace.Back)
        {
            at = _waiting.Count;
            while (at > 0 && _waiting[at - 1].Priority < request.Priority) at--;
        }
        else
        {
            while (at < _waiting.Count && _waiting[at].Priority > request.Priority) at++;
        }
        _waiting.Insert(at, request);
    }

    private IEnumerator Runner(int generation)
    {
        RunnerCount++;
        while (generation == _generation)
        {
            if (_waiting.Count == 0 || RunnerCount > Limit)
            {
                if (IdleWait == null || Released || RunnerCount > Limit) break;
                yield return IdleWait;
                if (generation == _generation) IdleWakeUps++;
                continue;
            }
            var request = _waiting[0];
            _waiting.RemoveAt(0);
            request.Running = true;
            _running.Add(request);
            yield return _work(request);
            if (generation != _generation) yield break;
            _running.Remove(request);
            request.Running = false;
            request.Complete(default!);
        }
        if (generation == _generation) RunnerCount--;
    }

    private void Cancelled(Request request)
    {
        if (request.Running || request.IsCompleted) return;
        _waiting.Remove(request);
        _known.Remove(request.Key);
    }

    /// <summary>One key's request: its data, the callers waiting for it and its completion.</summary>
    public sealed class Request : IRequestCallers
    {
        private readonly RequestQueue<TKey, TData, TResult> _queue;
        private readonly List<(RequestTicket Ticket, Action<TKey, TResult>? Done)> _callers = [];

        internal Request(RequestQueue<TKey, TData, TResult> queue, TKey key, TData data, int priority)
        {
            _queue = queue;
            Key = key;
            Data = data;
            Priority = priority;
        }

        public TKey Key { get; }

        public TData Data { get; }

        public int Priority { get; }

        /// <summary>True while a runner works it.</summary>
        public bool Running { get; internal set; }

        public bool IsCompleted { get; private set; }

        /// <summary>Callers that have not cancelled, with or without a callback.</summary>
        public int CallerCount => _callers.Count;

        /// <summary>
        /// Ends the request: the key is forgotten first (so a callback may ask for it afresh), then each caller's callback
        /// is called. Answers how many callbacks were called; a second completion does nothing and answers 0.
        /// </summary>
        public int Complete(TResult result)
        {
            if (IsCompleted) return 0;
            IsCompleted = true;
            if (_queue._known.TryGetValue(Key, out var known) && known == this) _queue._known.Remove(Key);
            var called = 0;
            foreach (var (_, done) in _callers)
            {
                if (done == null) continue;
                called++;
                try
                {
                    done(Key, result);
                }
                catch (Exception e)
                {
                    _queue._callbackFailed(e);
                }
            }
            _callers.Clear();
            return called;
        }

        internal RequestTicket Join(Action<TKey, TResult>? done)
        {
            var ticket = new RequestTicket(this);
            _callers.Add((ticket, done));
            return ticket;
        }

        void IRequestCallers.Leave(RequestTicket ticket)
        {
            if (IsCompleted) return;
            var at = _callers.FindIndex(c => c.Ticket == ticket);
            if (at < 0) return;
            _callers.RemoveAt(at);
            if (_callers.Count == 0) _queue.Cancelled(this);
        }
    }
}
