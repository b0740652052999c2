using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Ui.Tweens;

/// <summary>What a tween moves: a number (X), a 2D vector (X, Y) or a colour (X, Y, Z, W as red, green, blue, alpha).</summary>
public readonly record struct UiTweenValue(float X, float Y = 0, float Z = 0, float W = 0)
{
    public static UiTweenValue Of(Vector2 v) => new(v.X, v.Y);

    public static UiTweenValue Of(Color c) => new(c.R, c.G, c.B, c.A);

    public Vector2 ToVector2() => new(X, Y);

    public Color ToColor() => new(X, Y, Z, W);

    /// <summary>The value at fraction <paramref name="f"/> from <paramref name="from"/> to <paramref name="to"/>; eases such as back and elastic pass beyond 0..1.</summary>
    public static UiTweenValue Lerp(in UiTweenValue from, in UiTweenValue to, float f) =>
        new(from.X + (to.X - from.X) * f, from.Y + (to.Y - from.Y) * f, from.Z + (to.Z - from.Z) * f, from.W + (to.W - from.W) * f);
}
