using System.Numerics;

namespace Tamber.Platform.Core;

/// <summary>
/// A colour transform applied to what is drawn: each output component is a weighted sum of the input's
/// red, green, blue and alpha plus an offset (components from 0 to 1, the result clamped). Row i of
/// <see cref="Weights"/> gives output component i (M11..M14 red, M21..M24 green, ...).
/// </summary>
public readonly record struct ColorMatrix(Matrix4x4 Weights, Vector4 Offset)
{
    /// <summary>Leaves every colour as it is.</summary>
    public static readonly ColorMatrix Identity = new(Matrix4x4.Identity, Vector4.Zero);

    /// <summary>Luminance weights that saturation and hue keep.</summary>
    private const float Lr = 0.213f, Lg = 0.715f, Lb = 0.072f;

    /// <summary>Builds a matrix from 20 values, row by row: four weights and an offset per output component.</summary>
    public static ColorMatrix FromValues(ReadOnlySpan<float> v)
    {
        if (v.Length != 20) throw new ArgumentException($"A colour matrix has 20 values (4 rows of 4 weights and an offset), not {v.Length}.", nameof(v));
        return new ColorMatrix(
            new Matrix4x4(v[0], v[1], v[2], v[3], v[5], v[6], v[7], v[8], v[10], v[11], v[12], v[13], v[15], v[16], v[17], v[18]),
            new Vector4(v[4], v[9], v[14], v[19]));
    }

    /// <summary>The 20 values, row by row, as <see cref="FromValues"/> takes them.</summary>
    public float[] ToValues()
    {
        var m = Weights;
        return [m.M11, m.M12, m.M13, m.M14, Offset.X, m.M21, m.M22, m.M23, m.M24, Offset.Y, m.M31, m.M32, m.M33, m.M34, Offset.Z, m.M41, m.M42, m.M43, m.M44, Offset.W];
    }

    /// <summary>Adds <paramref name="amount"/> (−1 to 1) to red, green and blue.</summary>
    public static ColorMatrix Brightness(float amount) => new(Matrix4x4.Identity, new Vector4(amount, amount, amount, 0));

    /// <summary>Scales red, green and blue about mid grey: −1 flat grey, 0 unchanged, 1 twice the contrast.</summary>
    public static ColorMatrix Contrast(float amount)
    {
        var s = 1 + amount;
        var o = 0.5f * (1 - s);
        return new(new Matrix4x4(s, 0, 0, 0, 0, s, 0, 0, 0, 0, s, 0, 0, 0, 0, 1), new Vector4(o, o, o, 0));
    }

    /// <summary>−1 grey, 0 unchanged, 1 twice as saturated.</summary>
    public static ColorMatrix Saturation(float amount)
    {
        var s = 1 + amount;
        var (r, g, b) = ((1 - s) * Lr, (1 - s) * Lg, (1 - s) * Lb);
        return new(new Matrix4x4(r + s, g, b, 0, r, g + s, b, 0, r, g, b + s, 0, 0, 0, 0, 1), Vector4.Zero);
    }

    /// <summary>Turns hues by <paramref name="degrees"/> about the grey axis, keeping luminance.</summary>
    public static ColorMatrix Hue(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (c, s) = (MathF.Cos(a), MathF.Sin(a));
        return new(new Matrix4x4(
            Lr + c * (1 - Lr) - s * Lr, Lg - c * Lg - s * Lg, Lb - c * Lb + s * (1 - Lb), 0,
            Lr - c * Lr + s * 0.143f, Lg + c * (1 - Lg) + s * 0.140f, Lb - c * Lb - s * 0.283f, 0,
            Lr - c * Lr - s * (1 - Lr), Lg - c * Lg + s * Lg, Lb + c * (1 - Lb) + s * Lb, 0,
            0, 0, 0, 1), Vector4.Zero);
    }

    /// <summary>This transform applied after <paramref name="first"/>.</summary>
    public ColorMatrix After(ColorMatrix first) =>
        new(Weights * first.Weights, Apply(first.Offset));

    /// <summary>The transformed colour, unclamped (rows times the components, plus the offset).</summary>
    public Vector4 Apply(Vector4 c)
    {
        var m = Weights;
        return new Vector4(
            m.M11 * c.X + m.M12 * c.Y + m.M13 * c.Z + m.M14 * c.W,
            m.M21 * c.X + m.M22 * c.Y + m.M23 * c.Z + m.M24 * c.W,
            m.M31 * c.X + m.M32 * c.Y + m.M33 * c.Z + m.M34 * c.W,
            m.M41 * c.X + m.M42 * c.Y + m.M43 * c.Z + m.M44 * c.W) + Offset;
    }

    /// <summary>The colour as drawn through this transform, clamped to 0..1.</summary>
    public Color Apply(Color c)
    {
        var v = Vector4.Clamp(Apply(new Vector4(c.R, c.G, c.B, c.A)), Vector4.Zero, Vector4.One);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
}
