namespace Tamber.Platform.Scripting;

/// <summary>How a script environment is made.</summary>
public sealed record ScriptEnvironmentOptions
{
    /// <summary>Opens the V8 inspector on the debugger port (loopback only, for requests to 127.0.0.1 or localhost at that port). Off, no port is opened whatever the port says.</summary>
    public bool EnableDebugger { get; init; }

    /// <summary>With the inspector on, no script runs until a debugger lets them (Runtime.runIfWaitingForDebugger); the first module then required pauses at its first statement.</summary>
    public bool WaitForDebugger { get; init; }

    /// <summary>With <see cref="WaitForDebugger"/>: how long to wait for a debugger before the scripts run without one.</summary>
    public TimeSpan DebuggerWaitLimit { get; init; } = Timeout.InfiniteTimeSpan;

    /// <summary>Told the inspector's port once it listens, before any script runs and so before any wait for a debugger.</summary>
    public Action<int>? DebuggerListening { get; init; }

    /// <summary>Longest time one entry from the host into the scripts may run before it is interrupted.</summary>
    public TimeSpan InterruptBudget { get; init; } = TimeSpan.FromSeconds(5);

    public const ulong DefaultMaxHeapBytes = 1024UL * 1024 * 1024;

    /// <summary>
    /// Heap size past which a script allocation fails with a script error instead of ending the process; the engine's
    /// heap is also bounded to twice this, so what it reserves follows the limit rather than the machine's memory.
    /// </summary>
    public ulong MaxHeapBytes { get; init; } = DefaultMaxHeapBytes;

    /// <summary>Run once when the environment is made, before any script: registers the binding units.</summary>
    public Action<ScriptEnvironment>? Register { get; init; }

    /// <summary>Where the scripts' console writes; the World's log when unset.</summary>
    public Action<ScriptLogLevel, string>? Log { get; init; }

    /// <summary>Where errors that no caller can take go (timers, interrupted callbacks); the World's log when unset.</summary>
    public Action<string>? ReportError { get; init; }
}
