/*
 * Computes ease curves from a few base shapes. Evaluate settles the two ends itself and picks a
 * curve for what lies between; Out and InOut derive the other variants by mirroring a base
 * function, so a change to one base changes its whole family. There is no state, and results may
 * leave 0..1 on the way for the back and elastic curves.
 */
namespace Tamber.Platform.Ui.Tweens;

/// <summary>The ease curves: each maps progress 0..1 to an eased fraction that starts at 0 and ends at 1.</summary>
public static class UiEasing
{
    /// <summary>
    /// Sets how far the back curve runs the wrong way: BackIn falls to about -0.1 near t = 0.42
    /// before it rises.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Length of one swing, as a share of the whole progress.
    /// </summary>
    private const float ElasticPeriod = 0.3f;

    public static float Evaluate(UiEase ease, float t)
    {
        // Progress outside the range is held at the ends. This also makes the start exact, as
        // ElasticIn(0) alone gives about -0.0005.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // QuadInOut at 0.75 takes the mirrored half: 1 - QuadIn(0.5) / 2 = 0.875. Bounce has its
        // out-curve as the base, and mirroring that gives the in-curve.
        return ease switch
        {
            UiEase.Linear => t,
            UiEase.QuadIn => t * t,
            UiEase.QuadOut => Out(QuadIn, t),
            UiEase.QuadInOut => InOut(QuadIn, t),
            UiEase.CubicIn => t * t * t,
            UiEase.CubicOut => Out(CubicIn, t),
            UiEase.CubicInOut => InOut(CubicIn, t),
            UiEase.SineIn => SineIn(t),
            UiEase.SineOut => Out(SineIn, t),
            UiEase.SineInOut => InOut(SineIn, t),
            UiEase.BackIn => BackIn(t),
            UiEase.BackOut => Out(BackIn, t),
            UiEase.BackInOut => InOut(BackIn, t),
            UiEase.ElasticIn => ElasticIn(t),
            UiEase.ElasticOut => Out(ElasticIn, t),
            UiEase.ElasticInOut => InOut(ElasticIn, t),
            UiEase.BounceIn => Out(BounceOut, t),
            UiEase.BounceOut => BounceOut(t),
            UiEase.BounceInOut => InOut(t => Out(BounceOut, t), t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    private static float QuadIn(float t) => t * t;

    private static float CubicIn(float t) => t * t * t;

    private static float SineIn(float t) => 1 - MathF.Cos(t * MathF.PI / 2);

    private static float BackIn(float t) => t * t * ((BackOvershoot + 1) * t - BackOvershoot);

    private static float ElasticIn(float t)
    {
        // A quarter-swing shift puts the sine at its peak when t is 1, so the curve ends at
        // exactly the full value.
        var s = ElasticPeriod / 4;
        var u = t - 1;
        return -(MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * (2 * MathF.PI) / ElasticPeriod));
    }

    /// <summary>
    /// Four parabolas that meet at height 1, with low points at 0, 0.75, 0.9375 and 0.984375.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        // The assignment shifts t before the second factor reads it, so the shifted value is
        // squared: t = 0.5 becomes about -0.045 and gives about 0.766.
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    /// <summary>The mirror of an in-curve: fast at the start, slow at the end.</summary>
    private static float Out(Func<float, float> curveIn, float t) => 1 - curveIn(1 - t);

    /// <summary>The in-curve over the first half and its mirror over the second.</summary>
    private static float InOut(Func<float, float> curveIn, float t) =>
        t < 0.5f ? curveIn(t * 2) / 2 : 1 - curveIn((1 - t) * 2) / 2;
}
