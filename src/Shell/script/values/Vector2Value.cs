using System.Numerics;

namespace Tamber.Shell.Script.Values;

/// <summary>A 2D vector as the scripts hold it: each crossing makes a fresh copy, so a script never edits a host value in place.</summary>
public sealed class Vector2Value(float x, float y)
{
    public float X = x;
    public float Y = y;

    public Vector2Value(Vector2 v) : this(v.X, v.Y) { }

    public Vector2 ToVector2() => new(X, Y);
}
