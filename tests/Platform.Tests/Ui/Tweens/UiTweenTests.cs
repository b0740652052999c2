/*
 * Checks the tween engine: easing curves, delays, repeats, pausing, killing, and what happens when
 * a callback fails or a target is disposed. A tween is started through the engine's To, tuned with
 * chained setters, and advanced only when Run or Step moves the world's clock by fixed frames.
 * Some tweens just carry a value, which the test reads from the tween; others drive a property of
 * a UiGraph, which the test reads from the object. Logged warnings and errors collect in a list so
 * that a failing callback can be found there.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Tweens;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui.Tweens;

public sealed class UiTweenTests : IDisposable
{
    /// <summary>
    /// Each delay and duration used with exact expectations is a whole number of these frames, so
    /// the checks fall on frame boundaries.
    /// </summary>
    private const double Frame = 0.05;

    private readonly World _world = new();
    private readonly List<string> _errors = [];

    public UiTweenTests() => _world.Log.Receiver = (text, _, kind) => { if (kind != Platform.Logging.LogKind.Log) _errors.Add(text); };

    public void Dispose() => _world.Dispose();

    private UiTweenEngine Tweens => _world.Singleton<UiToolkit>().Tweens;

    /// <summary>Runs frames until <paramref name="seconds"/> of tween time have passed.</summary>
    private void Run(double seconds) => _world.Step((int)Math.Round(seconds / Frame), Frame);

    /// <summary>
    /// Rows can be worked by hand: CubicInOut at 0.75 is 1 - 4 * 0.25^3 = 0.9375, so 93.75. The in
    /// and out forms mirror each other: BounceIn at 0.75 is 100 minus BounceOut at 0.25, or 100 -
    /// 47.265625. Back and elastic eases leave the range 0 to 100 on purpose.
    /// </summary>
    public static TheoryData<UiEase, float, float> EaseValues => new()
    {
        // The value 0..100 at a quarter, half and three quarters of one second.
        { UiEase.Linear, 0.25f, 25f },
        { UiEase.QuadIn, 0.5f, 25f },
        { UiEase.QuadOut, 0.5f, 75f },
        { UiEase.QuadInOut, 0.25f, 12.5f },
        { UiEase.CubicIn, 0.5f, 12.5f },
        { UiEase.CubicOut, 0.5f, 87.5f },
        { UiEase.CubicInOut, 0.75f, 93.75f },
        { UiEase.SineIn, 0.5f, 29.289322f },
        { UiEase.SineOut, 0.5f, 70.71068f },
        { UiEase.SineInOut, 0.5f, 50f },
        { UiEase.BackIn, 0.5f, -8.76975f },
        { UiEase.BackOut, 0.5f, 108.76975f },
        { UiEase.BackInOut, 0.25f, -4.384875f },
        { UiEase.ElasticIn, 0.5f, -1.5625f },
        { UiEase.ElasticOut, 0.5f, 101.5625f },
        { UiEase.ElasticInOut, 0.5f, 50f },
        { UiEase.BounceOut, 0.25f, 47.265625f },
        { UiEase.BounceIn, 0.75f, 52.734375f },
        { UiEase.BounceInOut, 0.25f, 11.71875f },
    };

    [Theory]
    [MemberData(nameof(EaseValues))]
    public void EachEaseGivesItsValueAtAKnownTime(UiEase ease, float at, float expected)
    {
        var t = Tweens.To(0, 100, 1).SetEase(ease);
        Run(at);

        Assert.Equal(expected, t.Value.X, 2);
        // Runs the rest of the second, so each curve must also land on its end value and complete.
        Run(1 - at);
        Assert.Equal(100f, t.Value.X, 3);
        Assert.True(t.IsCompleted);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        // Walks the enum itself, so a newly added ease is checked without touching this test. The
        // comparison has no tolerance: both ends must be exact.
        foreach (var ease in Enum.GetValues<UiEase>())
        {
            Assert.Equal(0f, UiEasing.Evaluate(ease, 0));
            Assert.Equal(1f, UiEasing.Evaluate(ease, 1));
        }
    }

    [Fact]
    public void DelayHoldsTheStartValueAndRepeatWithYoyoRunsBackAndEndsAtTheStart()
    {
        var values = new List<float>();
        var completed = 0;
        // One repeat means one extra play, so the whole run is 0.5 s of delay plus 1 s forward
        // plus 1 s back, 2.5 s in total.
        var t = Tweens.To(0, 10, 1).SetEase(UiEase.Linear).SetDelay(0.5f).SetRepeat(1, yoyo: true)
            .OnUpdate(x => values.Add(x.Value.X)).OnComplete(_ => completed++);

        // Still inside the delay: the value can be read, but no update callback may have run.
        Run(0.45);
        Assert.Empty(values);
        Assert.Equal(0f, t.Value.X);
        // At 1 s, 0.5 s of the forward play has passed, so the value is 5. A second later it is 5
        // again, this time halfway back.
        Run(0.55);
        Assert.Equal(5f, t.Value.X, 3);
        Run(1.0);
        Assert.Equal(5f, t.Value.X, 3);
        Assert.Equal(0, completed);
        // The last half second brings the value back to 0, and only now does completion run and
        // the engine drop the tween.
        Run(0.5);
        Assert.Equal(0f, t.Value.X, 3);
        Assert.Equal(1, completed);
        Assert.True(t.IsEnded);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void RepeatWithoutYoyoStartsEachPlayAgainAndForeverRunsUntilKilled()
    {
        // Both start each play at 0 again. At 1.5 s the second play is halfway, at 5; the finite
        // one ends at 2 s and then holds 10.
        var twice = Tweens.To(0, 10, 1).SetEase(UiEase.Linear).SetRepeat(1);
        var forever = Tweens.To(0, 10, 1).SetEase(UiEase.Linear).SetRepeat(-1);
        Run(1.5);
        Assert.Equal(5f, twice.Value.X, 3);
        Run(1.0);
        Assert.True(twice.IsCompleted);
        Assert.Equal(10f, twice.Value.X);

        // The total is now 9.75 s, three quarters through the tenth play, hence 7.5.
        Run(7.25);
        Assert.Equal(7.5f, forever.Value.X, 2);
        Assert.False(forever.IsEnded);
        // Without the complete option a kill ends the tween but doesn't count as completing it.
        forever.Kill();
        Assert.False(forever.IsCompleted);
    }

    [Fact]
    public void KillingTheTweensOfATargetWithCompleteJumpsToTheEndAndRunsOnComplete()
    {
        var box = new UiGraph(_world.Singleton<UiToolkit>());
        var completed = new List<string>();
        Tweens.To(box, UiTweenProperty.Position, new UiTweenValue(100, 50), 1).OnComplete(_ => completed.Add("move"));
        // Its 5 s delay is far from over at the kill, which shows that completing also applies a
        // tween that hasn't begun to move.
        Tweens.To(box, UiTweenProperty.Alpha, new UiTweenValue(0), 1).SetDelay(5).OnComplete(_ => completed.Add("fade"));
        // Has no target object, so killing the tweens of box must leave it running.
        var other = Tweens.To(0, 1, 1);
        Run(0.5);
        Assert.True(box.X is > 0 and < 100);

        // Returns how many tweens were killed, and their callbacks run in the order the tweens
        // were made.
        Assert.Equal(2, Tweens.Kill(box, complete: true));
        Assert.Equal((100f, 50f, 0f), (box.X, box.Y, box.Alpha));
        Assert.Equal(["move", "fade"], completed);
        Assert.False(Tweens.IsTweening(box));
        Assert.False(other.IsEnded);

        // A plain kill before any frame: box must stay at 100 even after a full second.
        Tweens.To(box, UiTweenProperty.X, new UiTweenValue(0), 1);
        Tweens.Kill(box);
        Run(1);
        Assert.Equal(100f, box.X);
    }

    [Fact]
    public void ObjectTweensStartFromTheValueAtTheEndOfTheirDelay()
    {
        var box = new UiGraph(_world.Singleton<UiToolkit>()) { Scale = 1 };
        Tweens.To(box, UiTweenProperty.Scale, new UiTweenValue(3), 1).SetEase(UiEase.Linear).SetDelay(1);
        // Changed during the delay. The tween reads its start only when the delay ends, so halfway
        // it gives 2 + (3 - 2) / 2 = 2.5; reading the start at creation would give 2.
        box.Scale = 2;
        Run(1.5);
        Assert.Equal(2.5f, box.Scale, 3);
    }

    [Fact]
    public void AnOvershootingEaseKeepsAlphaAndSizesToWhatTheyCanBe()
    {
        var box = new UiGraph(_world.Singleton<UiToolkit>()) { Width = 10, Alpha = 0.5f };
        var fade = Tweens.To(box, UiTweenProperty.Alpha, new UiTweenValue(1), 1).SetEase(UiEase.BackOut);
        var shrink = Tweens.To(box, UiTweenProperty.Width, new UiTweenValue(0), 1).SetEase(UiEase.BackOut);
        // BackOut at half time is about 1.088, so the raw alpha is 0.5 + 0.5 * 1.088, about 1.04,
        // and the raw width 10 - 10.88, about -0.88. The tween keeps these values while the object
        // holds 1 and 0.
        Run(0.5);
        Assert.True(fade.Value.X > 1 && shrink.Value.X < 0);
        Assert.Equal((1f, 0f), (box.Alpha, box.Width));
    }

    [Fact]
    public void PauseStopsTheClockOfOneTweenUntilResumed()
    {
        var t = Tweens.To(Vector2.Zero, new Vector2(10, 20), 1).SetEase(UiEase.Linear);
        Run(0.25);
        t.Pause();
        // A full second passes while paused. The value stays at a quarter, and the next 0.25 s
        // after resuming brings it to half, so the paused time isn't made up.
        Run(1);
        Assert.Equal(new Vector2(2.5f, 5f), t.Value.ToVector2());
        t.Resume();
        Run(0.25);
        Assert.Equal(new Vector2(5f, 10f), t.Value.ToVector2());
    }

    [Fact]
    public void ColoursTweenEveryChannel()
    {
        var t = Tweens.To(new Color(0, 0, 0, 0), new Color(1, 0.5f, 0, 1), 1).SetEase(UiEase.Linear);
        Run(0.5);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), t.Value.ToColor());
        Assert.Equal(UiTweenValueKind.Color, t.Kind);
    }

    /// <summary>
    /// The exception must not escape Step: it is logged, the tween that threw is ended, and the one
    /// beside it carries on.
    /// </summary>
    [Fact]
    public void AFailingCallbackIsLoggedAndStopsOnlyItsOwnTween()
    {
        var bad = Tweens.To(0, 1, 1).OnUpdate(_ => throw new InvalidOperationException("boom"));
        var good = Tweens.To(0, 1, 1);
        _world.Step(Frame);
        _world.Step(Frame);

        Assert.True(bad.IsEnded);
        Assert.False(good.IsEnded);
        Assert.Contains(_errors, e => e.Contains("on-update callback failed: boom"));
    }

    /// <summary>
    /// Disposing the target ends its tween without completing it, once the world has stepped.
    /// Starting a new tween on the disposed object throws at once.
    /// </summary>
    [Fact]
    public void ADisposedTargetEndsItsTweensAndCannotStartNewOnes()
    {
        var box = new UiGraph(_world.Singleton<UiToolkit>());
        var t = Tweens.To(box, UiTweenProperty.Width, new UiTweenValue(10), 1);
        box.Dispose();
        _world.Step(Frame);
        _world.Step(Frame);
        Assert.True(t.IsEnded);
        Assert.False(t.IsCompleted);
        Assert.Throws<ObjectDisposedException>(() => Tweens.To(box, UiTweenProperty.Width, new UiTweenValue(10), 1));
    }

    /// <summary>
    /// Each case has one bad value among valid ones: a negative duration, NaN, a negative delay,
    /// and a repeat below -1, which is the lowest allowed and means forever. NaN needs its own case
    /// because a test for "less than zero" is false for it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0)]
    [InlineData(float.NaN, 0f, 0)]
    [InlineData(1f, -0.5f, 0)]
    [InlineData(1f, 0f, -2)]
    public void BadDurationsDelaysAndRepeatsAreRefused(float duration, float delay, int repeat) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(0, 1, duration).SetDelay(delay).SetRepeat(repeat));
}
