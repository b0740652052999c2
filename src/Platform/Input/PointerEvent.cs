using System.Numerics;

namespace Tamber.Platform.Input;

public enum PointerAction
{
    Down,
    Move,
    Up,

    /// <summary>The pointer left the screen without being lifted: what it pressed is not clicked.</summary>
    Cancel,
}

/// <summary>One step of the frame's one pointer (see <see cref="InputState.GetPointerEvents"/>), positions with the origin at the bottom left.</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position);
