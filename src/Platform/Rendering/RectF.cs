/*
 * Derives a rectangle's far edges from its size and tests points against them.
 */
using System.Numerics;

namespace Tamber.Platform.Rendering;

/// <summary>An axis-aligned rectangle in pixels.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>
    /// Far edges are excluded, so a zero-width rectangle contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}
