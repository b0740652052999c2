using Tamber.Platform.Assets;
using Tamber.Platform.Logging;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Animation;

/// <summary>
/// Plays the animations of a skeleton: which one, looped or once, at what speed, and where in it. The
/// desktop engine has no skeletal animation runtime, so nothing is drawn: the first frame that would
/// show a skeleton logs an error saying so, once per component.
/// </summary>
public sealed class SkeletonAnimation : Component, IDrawable
{
    private SkeletonData? _data;
    private float _timeScale = 1f;
    private bool _toldNotDrawn;

    /// <summary>What drawing a skeleton would need and the engine lacks.</summary>
    public const string MissingRuntime = "the desktop engine has no skeletal animation runtime (bone poses, slot attachments and atlas regions are not rendered)";

    public SkeletonData? Data
    {
        get => _data;
        set
        {
            if (value is { IsDestroyed: true }) throw new ObjectDisposedException(value.ToString(), $"{value} has been destroyed.");
            _data = value;
            Stop();
        }
    }

    /// <summary>The animation playing or last played; null before the first play.</summary>
    public string? AnimationName { get; private set; }

    public bool Loop { get; set; }

    /// <summary>Seconds of animation per second of frame time, from 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"A skeleton's time scale must be a number from 0, not {value}.");
    }

    /// <summary>Seconds into the current animation.</summary>
    public float Time { get; private set; }

    /// <summary>Length of the current animation in seconds; 0 when none.</summary>
    public float Duration { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Runs when an animation played once reaches its end, and at each end of a looped one.</summary>
    public Action<SkeletonAnimation>? Completed { get; set; }

    /// <summary>Starts an animation of the data by name from its beginning.</summary>
    public void Play(string name, bool loop)
    {
        var data = _data ?? throw new InvalidOperationException($"The skeleton animation of '{Owner.Name}' has no skeleton data to play '{name}' from.");
        if (!data.Animations.TryGetValue(name, out var duration))
            throw new ArgumentException($"Skeleton '{data.Name}' has no animation '{name}' (animations: {string.Join(", ", data.Animations.Keys)})", nameof(name));
        AnimationName = name;
        Loop = loop;
        Duration = duration;
        Time = 0;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        Time += World.Time.DeltaTime * _timeScale;
        if (Time < Duration) return;
        if (Loop && Duration > 0) Time %= Duration;
        else
        {
            Time = Duration;
            IsPlaying = false;
        }
        Completed?.Invoke(this);
    }

    public void Draw(IRenderer renderer)
    {
        if (_data == null || _toldNotDrawn) return;
        _toldNotDrawn = true;
        World.Log.Error($"Skeleton '{_data.Name}' on '{Owner.Name}' is not drawn: {MissingRuntime}.");
    }
}
