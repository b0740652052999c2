using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui.Tweens;

/// <summary>
/// A named, timed set of tweens and property changes on a component's children, played as tweens of the
/// toolkit. One play runs every item from its time; a play completes when each item has reached its end.
/// </summary>
public sealed class UiTransition
{
    private readonly List<UiTweener> _round = [];
    private Action<UiTransition>? _completed;
    private int _playsLeft;
    private int _pending;
    private int _generation;

    internal UiTransition(UiComponent owner, string name, IReadOnlyList<UiTransitionItem> items)
    {
        Owner = owner;
        Name = name;
        Items = items;
        Length = items.Count == 0 ? 0 : items.Max(i => i.Time + i.Duration);
    }

    public UiComponent Owner { get; }

    public string Name { get; }

    public IReadOnlyList<UiTransitionItem> Items { get; }

    /// <summary>Seconds from the start of one play to its last item's end.</summary>
    public float Length { get; }

    public bool IsPlaying { get; private set; }

    /// <summary>
    /// Plays <paramref name="times"/> times in a row (-1: until stopped) after <paramref name="delay"/> seconds;
    /// <paramref name="completed"/> runs after the last play. A transition already playing starts again.
    /// </summary>
    public void Play(int times = 1, float delay = 0, Action<UiTransition>? completed = null)
    {
        if (times == 0 || times < -1) throw new ArgumentOutOfRangeException(nameof(times), $"A transition plays -1 (until stopped) or 1 or more times, not {times}.");
        if (!float.IsFinite(delay) || delay < 0) throw new ArgumentOutOfRangeException(nameof(delay), $"A transition's delay must be 0 or more seconds, not {delay}.");
        if (Owner.IsDisposed) throw new ObjectDisposedException(Owner.ToString(), $"{Owner} has been disposed; its transition '{Name}' cannot play.");
        Stop();
        _completed = completed;
        _playsLeft = times;
        IsPlaying = true;
        StartRound(delay);
    }

    /// <summary>Stops playing; with <paramref name="complete"/> every item of the current play jumps to its end and the completion callback runs.</summary>
    public void Stop(bool complete = false)
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _generation++;
        var round = _round.ToArray();
        _round.Clear();
        foreach (var t in round) t.Kill(complete);
        if (complete) Owner.Toolkit.Tweens.Run(_completed, this, "on-complete");
    }

    public override string ToString() => $"transition '{Name}' of '{Owner.Name}'";

    private void StartRound(float delay)
    {
        var generation = ++_generation;
        var tweens = Owner.Toolkit.Tweens;
        _round.Clear();
        foreach (var item in Items)
        {
            if (Target(item) is not { } target) continue;
            var tweener = item.From is { } from
                ? tweens.FromTo(target, item.Property, from, item.To, item.Duration)
                : tweens.To(target, item.Property, item.To, item.Duration);
            tweener.SetEase(item.Ease).SetDelay(delay + item.Time);
            _round.Add(tweener);
        }
        // A play with nothing to move still lasts its length, so plays and their callback keep their timing.
        if (_round.Count == 0) _round.Add(tweens.To(0, 1, Length).SetDelay(delay));
        _pending = _round.Count;
        foreach (var t in _round) t.OnComplete(_ => ItemDone(generation));
    }

    private void ItemDone(int generation)
    {
        if (generation != _generation || --_pending > 0) return;
        if (_playsLeft > 0) _playsLeft--;
        if (_playsLeft != 0)
        {
            StartRound(0);
            return;
        }
        IsPlaying = false;
        _round.Clear();
        Owner.Toolkit.Tweens.Run(_completed, this, "on-complete");
    }

    private UiObject? Target(UiTransitionItem item)
    {
        if (item.Target == null) return Owner;
        if (Owner.GetChild(item.Target) is { } child) return child;
        Owner.Toolkit.Log($"UI transition '{Name}' of '{Owner.Name}': no child '{item.Target}'; that item is skipped.");
        return null;
    }
}
