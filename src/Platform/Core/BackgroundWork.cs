using System.Runtime.ExceptionServices;

namespace Tamber.Platform.Core;

/// <summary>
/// A value made on a pool thread while the caller does other work (at start-up: while the main thread opens the
/// window), taken when it is needed. What making it threw comes out of <see cref="Take"/>, as if the caller had made it.
/// </summary>
public sealed class BackgroundWork<T>
{
    private readonly ManualResetEventSlim _done = new();
    private T? _value;
    private ExceptionDispatchInfo? _error;

    public BackgroundWork(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _ = Task.Run(() =>
        {
            try
            {
                _value = make();
            }
            catch (Exception e)
            {
                _error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                _done.Set();
            }
        });
    }

    /// <summary>The value, or what making it threw; <see cref="TimeoutException"/> when it is not made within <paramref name="timeout"/>.</summary>
    public T Take(TimeSpan timeout)
    {
        if (!_done.Wait(timeout)) throw new TimeoutException($"Work started in the background did not finish within {timeout.TotalSeconds:0.#} s.");
        _error?.Throw();
        return _value!;
    }
}
