using Tamber.Platform.Core;

namespace Tamber.Shell.Resources;

/// <summary>One pending request of the resource manager, with the merged callbacks of its callers.</summary>
public sealed class LoadResInfo : ResInfo
{
    public Action<string>? complete;

    private sealed class ProcessState
    {
        public readonly Stack<LoadResInfo> Pool = new();
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public override void Clear() => complete = null;

    public static new LoadResInfo getFromPool() => State.Pool.TryPop(out var info) ? info : new LoadResInfo();

    public static void returnToPool(LoadResInfo info)
    {
        info.Clear();
        State.Pool.Push(info);
    }
}
