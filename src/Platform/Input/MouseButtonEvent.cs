using System.Numerics;

namespace Tamber.Platform.Input;

/// <summary>A mouse button going down or up in a frame, and where the mouse was then (origin bottom left).</summary>
public readonly record struct MouseButtonEvent(int Button, bool Down, Vector2 Position);
