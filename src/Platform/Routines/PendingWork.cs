using System.Runtime.ExceptionServices;
using Tamber.Platform.Core;

namespace Tamber.Platform.Routines;

/// <summary>
/// Work the main thread hands to the runtime's pool so heavy steps (hashing, file writes, decoding, reading a
/// font while the window opens) stay off it. A routine yields it and then reads <see cref="Value"/> or
/// <see cref="Error"/>; a caller that needs the value by a certain time takes it with <see cref="Take"/>,
/// which throws what the work threw, as if the caller had done the work.
/// </summary>
public sealed class PendingWork<T> : IPendingOperation
{
    private readonly ManualResetEventSlim _done = new();
    private T? _value;
    private ExceptionDispatchInfo? _error;

    private PendingWork() { }

    public bool IsDone => _done.IsSet;

    /// <summary>What the work made; default until it is done, and when it failed.</summary>
    public T? Value => IsDone ? _value : default;

    /// <summary>What the work threw; null while it runs and when it succeeded.</summary>
    public Exception? Error => IsDone ? _error?.SourceException : null;

    public static PendingWork<T> Run(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var pending = new PendingWork<T>();
        _ = Task.Run(() =>
        {
            try
            {
                pending._value = work();
            }
            catch (Exception e)
            {
                pending._error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                pending._done.Set();
            }
        });
        return pending;
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the value; throws what the work threw, or
    /// <see cref="TimeoutException"/> when it is not done by then (it goes on, and can be taken later).
    /// </summary>
    public T Take(TimeSpan timeout)
    {
        if (!_done.Wait(timeout)) throw new TimeoutException($"Work started in the background did not finish within {timeout.TotalSeconds:0.#} s.");
        _error?.Throw();
        return _value!;
    }
}

/// <summary>Work without a value, waited on like <see cref="PendingWork{T}"/>.</summary>
public static class PendingWork
{
    public static PendingWork<bool> Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return PendingWork<bool>.Run(() =>
        {
            work();
            return true;
        });
    }
}
