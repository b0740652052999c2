using System.Numerics;
using Tamber.Platform.Input;

namespace Tamber.Platform.Desktop.Input;

/// <summary>Turns the left mouse button into finger 0, so touch-driven features work with a mouse.</summary>
public sealed class MouseTouch
{
    private readonly List<TouchPoint> _reports = [];
    private bool _wasDown;
    private Vector2 _last;

    /// <summary>
    /// The touch reports of one poll, given the left button's changes in it in order: a Began or Ended for
    /// each change (a click within the poll is both), or one Moved or Stationary while the button stays down.
    /// </summary>
    public IReadOnlyList<TouchPoint> Next(IEnumerable<bool> changes, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(changes);
        _reports.Clear();
        foreach (var down in changes)
        {
            if (down == _wasDown) continue;
            _reports.Add(new TouchPoint(0, position, down ? TouchStage.Began : TouchStage.Ended));
            _wasDown = down;
        }
        if (_reports.Count == 0 && _wasDown) _reports.Add(new TouchPoint(0, position, position == _last ? TouchStage.Stationary : TouchStage.Moved));
        _last = position;
        return _reports;
    }
}
