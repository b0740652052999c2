using System.Collections;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Routines;
using Tamber.Platform.Scenes;

namespace Tamber.Shell.Runtime;

/// <summary>
/// Runs the shell's resumable routines on one long-lived component and gives each a 64-bit id by
/// which it can be stopped, paused or resumed; also one-shot timers by seconds or frames.
/// </summary>
public sealed partial class CoroutineManager : Component
{
    public const string ObjectName = "_CoroutineModule_";

    /// <summary>Process-wide state of the manager, kept per World.</summary>
    private sealed class ProcessState
    {
        public Dictionary<long, CoroutineTask> Coroutines = [];
        public long IdCounter;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    internal static Dictionary<long, CoroutineTask> mCoroutines
    {
        get => State.Coroutines;
        private set => State.Coroutines = value;
    }

    public static CoroutineManager Singleton => World.Current.ComponentSingleton<CoroutineManager>(ObjectName);

    protected override void OnCreate() => mCoroutines = [];

    protected override void OnDestroyed()
    {
        foreach (var task in mCoroutines.Values) task.Finish();
        mCoroutines.Clear();
    }

    public long startCoroutine(IEnumerator? routine)
    {
        if (!Owner.ActiveSelf) return -1;
        if (!Owner.ActiveInHierarchy)
        {
            // The routine runner refuses an object that an inactive parent hides: report it rather than throw,
            // before an id is spent.
            World.Log.Error("coroutine: cannot start, '" + Owner.Name + "' is under an inactive parent");
            return -1;
        }
        var task = new CoroutineTask(routine);
        mCoroutines[task.Id] = task;
        this.StartRoutine(task);
        return task.Id;
    }

    public void stopCoroutine(long id)
    {
        if (mCoroutines.Remove(id, out var task)) task.Finish();
    }

    public void pauseCoroutine(long id)
    {
        if (mCoroutines.TryGetValue(id, out var task)) task.Paused = true;
        else LogNotExist(id);
    }

    public void resumeCoroutine(long id)
    {
        if (mCoroutines.TryGetValue(id, out var task)) task.Paused = false;
        else LogNotExist(id);
    }

    public long delayedCall(float seconds, Action callback) => startCoroutine(delayedCallImpl(seconds, callback));

    public long delayedCall(float seconds, Action<object?> callback, object? param) => startCoroutine(delayedCallImpl(seconds, callback, param));

    public long DelayFrameCall(Action callback, int frame) => startCoroutine(delayFrame(callback, frame));

    public IEnumerator delayedCallImpl(float seconds, Action callback)
    {
        if (seconds >= 0) yield return new WaitSeconds(seconds);
        callback();
    }

    public IEnumerator delayedCallImpl(float seconds, Action<object?> callback, object? param)
    {
        if (seconds >= 0) yield return new WaitSeconds(seconds);
        callback(param);
    }

    public IEnumerator delayFrame(Action callback, int frame)
    {
        while (frame > 0)
        {
            frame--;
            yield return null;
        }
        callback();
    }

    private void LogNotExist(long id) => World.Log.Error("coroutine: " + id + " is not exist!");
}
