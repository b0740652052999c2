using Tamber.Platform.Core;
using Tamber.Shell.Script;

namespace Tamber.Player;

/// <summary>
/// Frames follow each other at a high rate in the two stretches of the start where each step of a load (the file
/// read, the decode on a worker, the objects made from the bundle) waits for the next frame and nothing else is
/// waited for: until the loading window has first been drawn, and from the start of the scripts until they close
/// the loading window (their packed bundle, the entry module, the title's own loads). At the display's rate those
/// waits add up to a tenth of a second and more in each. Between the two the start-up update's own waits set the
/// pace, and the display's rate applies; each stretch also ends after a few seconds whatever happened.
/// </summary>
internal sealed class StartupFrameRate
{
    public const int FrameRate = 250;
    public const double LongestSeconds = 3;

    private enum Stretch { FirstDraw, Update, Scripts, Done }

    private readonly World _world;
    private readonly int _displayRate;
    private double _began;
    private Stretch _stretch = Stretch.FirstDraw;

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
        var timedOut = _world.Clock.Now - _began >= LongestSeconds;
        switch (_stretch)
        {
            case Stretch.FirstDraw when StartupReport.LoadingWindowDrawn || timedOut:
                Switch(FrameRate, _displayRate, Stretch.Update);
                break;
            case Stretch.Update when JavaScriptLauncher.Singleton.env != null:
                Switch(_displayRate, FrameRate, Stretch.Scripts);
                break;
            case Stretch.Scripts when !StartupReport.LoadingWindowDrawn || timedOut:
                Switch(FrameRate, _displayRate, Stretch.Done);
                break;
        }
    }

    /// <summary>
    /// Moves on to <paramref name="next"/> at <paramref name="to"/> frames a second. A rate someone set meanwhile (not
    /// <paramref name="from"/>) is theirs to keep, and so is the rest of the start.
    /// </summary>
    private void Switch(int from, int to, Stretch next)
    {
        _began = _world.Clock.Now;
        _stretch = next;
        if (_world.Display.TargetFrameRate == from) _world.Display.TargetFrameRate = to;
        else _stretch = Stretch.Done;
    }
}
