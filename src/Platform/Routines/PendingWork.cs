using Tamber.Platform.Core;

namespace Tamber.Platform.Routines;

/// <summary>
/// Work run on the runtime's pool that a routine waits on by yielding it, so heavy steps (hashing, file
/// writes) stay off the main thread; the routine then reads <see cref="Value"/> or <see cref="Error"/> on it.
/// </summary>
public sealed class PendingWork<T> : IPendingOperation
{
    private volatile bool _done;

    private PendingWork() { }

    public bool IsDone => _done;

    public T? Value { get; private set; }

    /// <summary>What the work threw; null when it succeeded.</summary>
    public Exception? Error { get; private set; }

    public static PendingWork<T> Run(Func<T> work)
    {
        var pending = new PendingWork<T>();
        _ = Task.Run(() =>
        {
            try
            {
                pending.Value = work();
            }
            catch (Exception e)
            {
                pending.Error = e;
            }
            pending._done = true;
        });
        return pending;
    }
}

/// <summary>Work without a value, waited on like <see cref="PendingWork{T}"/>.</summary>
public static class PendingWork
{
    public static PendingWork<bool> Run(Action work) => PendingWork<bool>.Run(() =>
    {
        work();
        return true;
    });
}
