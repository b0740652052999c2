namespace Tamber.Platform.Ui.Tweens;

/// <summary>
/// One running tween: moves a value from its start to its end over <see cref="Duration"/> seconds of
/// frame time after <see cref="Delay"/>, eased, repeated and mirrored as set, and writes it to its target's
/// property if it has one. It ends when it completes or is killed; an ended tweener never runs again.
/// </summary>
public sealed class UiTweener
{
    private readonly UiTweenEngine _engine;
    private bool _started;
    private bool _startFromTarget;
    private double _elapsed;
    private float _delay;
    private int _repeat;

    internal UiTweener(UiTweenEngine engine, UiTweenValueKind kind, in UiTweenValue from, in UiTweenValue to, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), $"A tween's duration must be 0 or more seconds, not {duration}.");
        _engine = engine;
        Kind = kind;
        StartValue = from;
        EndValue = to;
        Value = from;
        Duration = duration;
    }

    public UiTweenValueKind Kind { get; }

    public UiTweenValue StartValue { get; private set; }

    public UiTweenValue EndValue { get; }

    /// <summary>The value at the last update: the start value until the delay has passed.</summary>
    public UiTweenValue Value { get; private set; }

    public float Duration { get; }

    /// <summary>The object the tween moves, or any key the caller kills its tweens by; null for a free value.</summary>
    public object? Target { get; private set; }

    /// <summary>The property written on a display-object target each update; null for a free value.</summary>
    public UiTweenProperty? Property { get; private set; }

    /// <summary>Seconds to wait before the first update.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"A tween's delay must be 0 or more seconds, not {value}.");
    }

    public UiEase Ease { get; set; } = UiEase.QuadOut;

    /// <summary>Plays after the first; -1 repeats until killed.</summary>
    public int Repeat
    {
        get => _repeat;
        set => _repeat = value >= -1 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"A tween's repeat count must be -1 (for ever) or more, not {value}.");
    }

    /// <summary>Every second play runs from the end back to the start.</summary>
    public bool Yoyo { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>True once the tween reached its end or was killed with completion.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>True once the tween completed or was killed.</summary>
    public bool IsEnded { get; private set; }

    /// <summary>Seconds of frame time since the tween started, its delay included; pauses do not count.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>The frame the tween was started in, which does not advance it.</summary>
    internal int StartFrame { get; set; }

    /// <summary>Runs after each update with the new value.</summary>
    public Action<UiTweener>? Updated { get; set; }

    /// <summary>Runs once when the tween completes (not when it is killed without completing).</summary>
    public Action<UiTweener>? Completed { get; set; }

    public UiTweener SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    public UiTweener SetEase(UiEase ease)
    {
        Ease = ease;
        return this;
    }

    public UiTweener SetRepeat(int times, bool yoyo = false)
    {
        Repeat = times;
        Yoyo = yoyo;
        return this;
    }

    public UiTweener SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public UiTweener OnUpdate(Action<UiTweener>? callback)
    {
        Updated = callback;
        return this;
    }

    public UiTweener OnComplete(Action<UiTweener>? callback)
    {
        Completed = callback;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its final value and runs its callbacks as if it had reached it.</summary>
    public void Kill(bool complete = false)
    {
        if (IsEnded) return;
        if (!complete)
        {
            IsEnded = true;
            return;
        }
        if (!_started) Begin();
        Finish();
    }

    public override string ToString() => Target == null ? "tween of a value" : $"tween of {Target}{(Property is { } p ? "." + p : "")}";

    /// <summary>Moves a display object's property, starting from the value it has when the delay has passed.</summary>
    internal void Drive(UiObject target, UiTweenProperty property, bool startFromTarget)
    {
        Target = target;
        Property = property;
        _startFromTarget = startFromTarget;
    }

    /// <summary>One frame of <paramref name="seconds"/>; false once the tween has ended.</summary>
    internal bool Advance(float seconds)
    {
        if (IsEnded) return false;
        if (IsPaused) return true;
        if (Target is UiObject { IsDisposed: true })
        {
            IsEnded = true;
            return false;
        }
        _elapsed += seconds;
        var t = _elapsed - _delay;
        if (t < 0) return true;
        if (!_started) Begin();
        if (Duration <= 0 || (_repeat >= 0 && t >= Duration * ((double)_repeat + 1)))
        {
            Finish();
            return false;
        }
        var play = Math.Floor(t / Duration);
        var fraction = (float)((t - play * Duration) / Duration);
        Show(Yoyo && play % 2 == 1 ? 1 - fraction : fraction);
        return !IsEnded;
    }

    private void Begin()
    {
        _started = true;
        if (_startFromTarget && Target is UiObject target && Property is { } property)
            StartValue = UiTweenProperties.Read(target, property);
    }

    private void Finish()
    {
        IsEnded = true;
        IsCompleted = true;
        // A yoyo that plays an even number of times ends where it began.
        Show(Yoyo && _repeat % 2 == 1 ? 0 : 1);
        _engine.Run(Completed, this, "on-complete");
    }

    private void Show(float progress)
    {
        Value = UiTweenValue.Lerp(StartValue, EndValue, UiEasing.Evaluate(Ease, progress));
        if (Target is UiObject { IsDisposed: false } target && Property is { } property) UiTweenProperties.Write(target, property, Value);
        if (!_engine.Run(Updated, this, "on-update")) IsEnded = true;
    }
}
