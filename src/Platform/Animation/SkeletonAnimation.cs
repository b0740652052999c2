using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Animation;

/// <summary>
/// Plays the animations of a skeleton: which one, looped or once, at what speed, where in it, mixed from the one
/// before over <see cref="MixDuration"/>, with its events. Data in our format (<see cref="SkeletonRig"/>) is posed
/// and drawn at its object's place (design units, origin at the design space's centre, y up), each slot's
/// attachment a region of its atlas page; other data plays by name and length and is not drawn, which the first
/// frame that would show it logs once.
/// </summary>
public sealed class SkeletonAnimation : Component, IDrawable
{
    /// <summary>The material property that holds an atlas page's picture.</summary>
    public const string PageTexture = "mainTexture";

    private SkeletonData? _data;
    private SkeletonRig? _rig;
    private SkeletonPose? _pose;
    private SkeletonClip? _clip;
    private (SkeletonClip Clip, float Time)? _mixFrom;
    private float _mixElapsed;
    private float _timeScale = 1f;
    private bool _toldNotDrawn;

    public SkeletonData? Data
    {
        get => _data;
        set
        {
            if (value is { IsDestroyed: true }) throw new ObjectDisposedException(value.ToString(), $"{value} has been destroyed.");
            _data = value;
            _rig = value != null ? SkeletonRig.TryOf(value) : null;
            _pose = _rig != null ? new SkeletonPose(_rig) : null;
            _toldNotDrawn = false;
            Stop();
        }
    }

    /// <summary>The pose last drawn, for data in our format; null otherwise.</summary>
    public SkeletonPose? Pose => _pose;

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

    /// <summary>Seconds over which a newly played animation takes over from the one playing; 0 switches at once.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds into the current animation.</summary>
    public float Time { get; private set; }

    /// <summary>Length of the current animation in seconds; 0 when none.</summary>
    public float Duration { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Runs when an animation played once reaches its end, and at each end of a looped one.</summary>
    public Action<SkeletonAnimation>? Completed { get; set; }

    /// <summary>Runs for each event of the current animation whose time the frame passes, with the event's name.</summary>
    public Action<SkeletonAnimation, string>? EventRaised { get; set; }

    /// <summary>Starts an animation of the data by name from its beginning, mixed from the one playing when <see cref="MixDuration"/> is above 0.</summary>
    public void Play(string name, bool loop)
    {
        var data = _data ?? throw new InvalidOperationException($"The skeleton animation of '{Owner.Name}' has no skeleton data to play '{name}' from.");
        if (!data.Animations.TryGetValue(name, out var duration))
            throw new ArgumentException($"Skeleton '{data.Name}' has no animation '{name}' (animations: {string.Join(", ", data.Animations.Keys)})", nameof(name));
        _mixFrom = IsPlaying && _clip != null && MixDuration > 0 ? (_clip, Time) : null;
        _mixElapsed = 0;
        _clip = _rig?.Clips.GetValueOrDefault(name);
        AnimationName = name;
        Loop = loop;
        Duration = duration;
        Time = 0;
        IsPlaying = true;
        RaiseEvents(-1, 0);
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
        _mixFrom = null;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        var step = World.Time.DeltaTime * _timeScale;
        var before = Time;
        Time += step;
        if (_mixFrom is { } from)
        {
            _mixElapsed += step;
            _mixFrom = _mixElapsed >= MixDuration ? null : (from.Clip, Math.Min(from.Time + step, from.Clip.Length));
        }
        if (Time < Duration)
        {
            RaiseEvents(before, Time);
            return;
        }
        RaiseEvents(before, Duration);
        if (Loop && Duration > 0)
        {
            Time %= Duration;
            RaiseEvents(-1, Time);
        }
        else
        {
            Time = Duration;
            IsPlaying = false;
        }
        Completed?.Invoke(this);
    }

    /// <summary>Raises the events with times in (<paramref name="after"/>, <paramref name="upTo"/>].</summary>
    private void RaiseEvents(float after, float upTo)
    {
        if (_clip == null || EventRaised == null) return;
        foreach (var e in _clip.Events)
            if (e.Time > after && e.Time <= upTo) EventRaised(this, e.Name);
    }

    public void Draw(IRenderer renderer)
    {
        if (_data == null) return;
        if (_rig == null || _pose == null)
        {
            if (_toldNotDrawn) return;
            _toldNotDrawn = true;
            World.Log.Error($"Skeleton '{_data.Name}' on '{Owner.Name}' is not drawn: it is not a {SkeletonRig.Format} document, the skeleton format the engine draws (docs/formats.md).");
            return;
        }
        if (_clip == null) _pose.SetToSetup();
        else if (_mixFrom is { } from) _pose.Mix(from.Clip, from.Time, _clip, Time, _mixElapsed / MixDuration);
        else _pose.Apply(_clip, Time);
        _pose.UpdateWorld();

        var toScreen = ToScreen();
        var flip = Matrix3x2.CreateScale(1, -1);
        foreach (var slotIndex in _pose.DrawOrder)
        {
            var slot = _rig.Slots[slotIndex];
            if (_pose.Attachments[slotIndex] is not { } name || !_rig.Attachments.TryGetValue(name, out var attachment)) continue;
            if (PageOf(attachment.Page) is not { IsDestroyed: false } page) continue;
            var w = attachment.Size.X;
            var h = attachment.Size.Y;
            // The picture's rows run downwards: its box is laid out y down, then flipped into the bone's y-up space.
            var box = new RectF(-attachment.Pivot.X * w, -(1 - attachment.Pivot.Y) * h, w, h);
            var transform = flip * attachment.Placement.ToMatrix() * _pose.World[slot.Bone] * toScreen;
            renderer.PushTransform(transform);
            try
            {
                renderer.DrawTexture(page, attachment.Region, box, _pose.Colors[slotIndex]);
            }
            finally
            {
                renderer.PopTransform();
            }
        }
    }

    /// <summary>From the skeleton's space (y up, at the object's place through its ancestors) to window pixels.</summary>
    private Matrix3x2 ToScreen() => ScenePlane.ToWindow(Owner);

    /// <summary>Seen through the scene's camera, as its sprites are.</summary>
    public bool UsesCamera => true;

    /// <summary>The picture of an atlas page: the first atlas's material of that index, its <see cref="PageTexture"/>.</summary>
    private Texture? PageOf(int page) =>
        _data is { Atlases: [{ } atlas, ..] } && (uint)page < (uint)atlas.Materials.Count ? atlas.Materials[page]?.GetTexture(PageTexture) : null;
}
