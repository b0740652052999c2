/*
 * Names the stage a touch is in during a frame.
 */
namespace Tamber.Platform.Input;

public enum TouchStage
{
    /// <summary>
    /// Zero value, so a default TouchPoint reads as Began.
    /// </summary>
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
