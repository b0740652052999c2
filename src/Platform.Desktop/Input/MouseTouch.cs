using System.Numerics;
using Tamber.Platform.Input;

namespace Tamber.Platform.Desktop.Input;

/// <summary>Turns the left mouse button into finger 0, so touch-driven features work with a mouse.</summary>
public sealed class MouseTouch
{
    private bool _wasDown;
    private Vector2 _last;

    /// <summary>The touch of this frame for the button state and position, or null while the button stays up.</summary>
    public Touch? Next(bool down, Vector2 position)
    {
        Touch? touch = (down, _wasDown) switch
        {
            (true, false) => new Touch(0, position, TouchPhase.Began),
            (true, true) => new Touch(0, position, position == _last ? TouchPhase.Stationary : TouchPhase.Moved),
            (false, true) => new Touch(0, position, TouchPhase.Ended),
            _ => null,
        };
        _wasDown = down;
        _last = position;
        return touch;
    }
}
