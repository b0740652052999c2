using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Ui.Tweens;

/// <summary>
/// The running tweens of one World's UI toolkit, advanced once a frame by the World's frame time (scaled),
/// so a test steps them with a manual clock. A tween started during a frame first moves in the next one.
/// A callback that throws is logged; a tween whose on-update callback throws is killed so it does not fail every frame.
/// </summary>
public sealed class UiTweenEngine
{
    /// <summary>The scene object whose component advances the tweens each frame.</summary>
    public const string DriverName = "UiTweens";

    private readonly World _world;
    private readonly List<UiTweener> _running = [];

    internal UiTweenEngine(World world) => _world = world;

    public int RunningCount => _running.Count(t => !t.IsEnded);

    public UiTweener To(float from, float to, float duration) => Start(new UiTweener(this, UiTweenValueKind.Number, new(from), new(to), duration));

    public UiTweener To(Vector2 from, Vector2 to, float duration) =>
        Start(new UiTweener(this, UiTweenValueKind.Vector2, UiTweenValue.Of(from), UiTweenValue.Of(to), duration));

    public UiTweener To(Color from, Color to, float duration) =>
        Start(new UiTweener(this, UiTweenValueKind.Color, UiTweenValue.Of(from), UiTweenValue.Of(to), duration));

    /// <summary>Moves a property of <paramref name="target"/> to <paramref name="to"/>, from the value it has when the tween's delay has passed.</summary>
    public UiTweener To(UiObject target, UiTweenProperty property, in UiTweenValue to, float duration)
    {
        var tweener = Make(target, property, UiTweenProperties.Read(target, property), to, duration);
        tweener.Drive(target, property, startFromTarget: true);
        return Start(tweener);
    }

    /// <summary>Moves a property of <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public UiTweener FromTo(UiObject target, UiTweenProperty property, in UiTweenValue from, in UiTweenValue to, float duration)
    {
        var tweener = Make(target, property, from, to, duration);
        tweener.Drive(target, property, startFromTarget: false);
        return Start(tweener);
    }

    /// <summary>Kills every running tween of <paramref name="target"/>; answers how many there were.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        foreach (var t in _running.ToArray())
        {
            if (t.IsEnded || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target) => _running.Exists(t => !t.IsEnded && ReferenceEquals(t.Target, target));

    /// <summary>Advances the tweens that were running when the frame began, then drops those that ended.</summary>
    public void Update(float seconds)
    {
        var frame = _world.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
            if (_running[i].StartFrame != frame) _running[i].Advance(seconds);
        _running.RemoveAll(static t => t.IsEnded);
    }

    /// <summary>Runs a callback of a tween or a transition; false when it threw, which is logged.</summary>
    internal bool Run<T>(Action<T>? callback, T subject, string moment)
    {
        if (callback == null) return true;
        try
        {
            callback(subject);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _world.Log.Error($"UI {subject}: the {moment} callback failed: {e.Message}");
            return false;
        }
    }

    private UiTweener Make(UiObject target, UiTweenProperty property, in UiTweenValue from, in UiTweenValue to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!UiTweenProperties.IsDefined(property)) throw new ArgumentOutOfRangeException(nameof(property), property, "Unknown tween property.");
        if (target.IsDisposed) throw new ObjectDisposedException(target.ToString(), $"{target} has been disposed; it cannot be tweened.");
        return new UiTweener(this, UiTweenProperties.KindOf(property), from, to, duration);
    }

    private UiTweener Start(UiTweener tweener)
    {
        _world.ComponentSingleton<UiTweenDriver>(DriverName);
        tweener.StartFrame = _world.Time.FrameCount;
        _running.Add(tweener);
        return tweener;
    }
}
