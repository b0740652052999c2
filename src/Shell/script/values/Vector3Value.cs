using System.Numerics;

namespace Tamber.Shell.Script.Values;

/// <summary>A 3D vector as the scripts hold it: each crossing makes a fresh copy, so a script never edits a host value in place.</summary>
public sealed class Vector3Value(float x, float y, float z)
{
    public float X = x;
    public float Y = y;
    public float Z = z;

    public Vector3Value(Vector3 v) : this(v.X, v.Y, v.Z) { }

    public Vector3 ToVector3() => new(X, Y, Z);
}
