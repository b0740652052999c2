using System.Numerics;

namespace Tamber.Platform.Input;

/// <summary>One finger on the screen in this frame; positions in pixels with the origin at the bottom left.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position, TouchStage Phase);
