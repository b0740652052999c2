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
                Leave(Stretch.Update);
                break;
            case Stretch.Update when JavaScriptLauncher.Singleton.env != null:
                _stretch = Stretch.Scripts;
                _began = _world.Clock.Now;
                // A rate someone set meanwhile is theirs to keep.
                if (_world.Display.TargetFrameRate == _displayRate) _world.Display.TargetFrameRate = FrameRate;
                else _stretch = Stretch.Done;
                break;
            case Stretch.Scripts when !StartupReport.LoadingWindowDrawn || timedOut:
                Leave(Stretch.Done);
                break;
        }
    }

    private void Leave(Stretch next)
    {
        _stretch = next;
        // A rate someone set meanwhile is theirs to keep, and so is the rest of the start.
        if (_world.Display.TargetFrameRate == FrameRate) _world.Display.TargetFrameRate = _displayRate;
        else _stretch = Stretch.Done;
    }
}
