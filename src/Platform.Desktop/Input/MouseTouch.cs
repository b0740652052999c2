using System.Numerics;
using Tamber.Platform.Input;

namespace Tamber.Platform.Desktop.Input;

/// <summary>Turns the left mouse button into finger 0, so touch-driven features work with a mouse.</summary>
public sealed class MouseTouch
{
    private bool _wasDown;
    private Vector2 _last;

    /// <summary>The touch of this frame for the button state and position, or null while the button stays up.</summary>
    public TouchPoint? Next(bool down, Vector2 position)
    {
        TouchPoint? touch = (down, _wasDown) switch
        {
            (true, false) => new TouchPoint(0, position, TouchStage.Began),
            (true, true) => new TouchPoint(0, position, position == _last ? TouchStage.Stationary : TouchStage.Moved),
            (false, true) => new TouchPoint(0, position, TouchStage.Ended),
            _ => null,
        };
        _wasDown = down;
        _last = position;
        return touch;
    }
}
