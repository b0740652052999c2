using System.Runtime.InteropServices;
using Tamber.Platform.Core;

namespace Tamber.Player;

/// <summary>
/// SIGINT and SIGTERM end the run in order: the World quits at its next frame and ends as after any run (the
/// scripts finalize, the demo's update server and the downloads stop, its temporary folders go), and the
/// process exits with 128 plus the signal's number. A second signal ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly Lock _lock = new();
    private readonly TextWriter _error;
    private readonly PosixSignalRegistration[] _registrations;
    private World? _world;
    private int? _exitCode;

    public StopSignals(TextWriter error)
    {
        _error = error;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>128 plus the number of the signal that asked the run to stop; null while none came.</summary>
    public int? ExitCode
    {
        get
        {
            lock (_lock) return _exitCode;
        }
    }

    /// <summary>From now on a signal quits <paramref name="world"/>; one that came while it was being made quits it now.</summary>
    public void Attach(World world)
    {
        lock (_lock)
        {
            _world = world;
            if (_exitCode != null) world.MainThread.Post(world.Quit);
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The runtime's own handling would end the process without the World's end, or not at all.
        context.Cancel = true;
        var (name, code) = context.Signal == PosixSignal.SIGINT ? ("SIGINT", 130) : ("SIGTERM", 143);
        lock (_lock)
        {
            if (_exitCode is { } first)
            {
                _error.WriteLine($"{name} again: ending at once.");
                _error.Flush();
                Environment.Exit(first);
            }
            _exitCode = code;
            _error.WriteLine($"{name}: stopping (a second signal ends the player at once).");
            _world?.MainThread.Post(_world.Quit);
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
