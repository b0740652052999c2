using Tamber.Platform.Core;

namespace Tamber.Player;

/// <summary>
/// Until the loading window has first been drawn, frames follow each other at a high rate: each step of its loads
/// (the file read, the decode on a worker, the objects made from the bundle) waits for the next frame, and at the
/// display's rate those waits add up to about a tenth of a second. The display's rate comes back once the window
/// has been drawn, or after a few seconds whatever happened.
/// </summary>
internal sealed class StartupFrameRate
{
    public const int FrameRate = 250;
    public const double LongestSeconds = 3;

    private readonly World _world;
    private readonly int _displayRate;
    private readonly double _began;
    private bool _done;

    public StartupFrameRate(World world)
    {
        _world = world;
        _displayRate = world.Display.TargetFrameRate;
        _began = world.Clock.Now;
        world.Display.TargetFrameRate = FrameRate;
    }

    /// <summary>Called between frames, as <see cref="StartupReport.AfterFrame"/> is.</summary>
    public void AfterFrame()
    {
        if (_done || (!StartupReport.LoadingWindowDrawn && _world.Clock.Now - _began < LongestSeconds)) return;
        _done = true;
        // A rate someone set meanwhile is theirs to keep.
        if (_world.Display.TargetFrameRate == FrameRate) _world.Display.TargetFrameRate = _displayRate;
    }
}
