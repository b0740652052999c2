using Tamber.Platform.Core;

namespace Tamber.Shell.Script.Values;

/// <summary>A colour (0 to 1 a channel) as the scripts hold it: each crossing makes a fresh copy.</summary>
public sealed class ColorValue(float r, float g, float b, float a)
{
    public float R = r;
    public float G = g;
    public float B = b;
    public float A = a;

    public ColorValue(Color c) : this(c.R, c.G, c.B, c.A) { }

    public Color ToColor() => new(R, G, B, A);
}
