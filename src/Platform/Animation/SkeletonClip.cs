using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Animation;

/// <summary>One key of a timeline: its time, its value, and whether it holds until the next key (step) or moves to it.</summary>
public readonly record struct Key<T>(float Time, T Value, bool Step);

/// <summary>Keys in time order; a time before the first takes the first, after the last the last.</summary>
public sealed class Timeline<T>(Key<T>[] keys, Func<T, T, float, T> lerp)
{
    public IReadOnlyList<Key<T>> Keys => keys;

    public T Sample(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time >= keys[i].Time) continue;
            var a = keys[i - 1];
            if (a.Step) return a.Value;
            var b = keys[i];
            return lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
        }
        return keys[^1].Value;
    }
}

/// <summary>What an animation moves of one bone: a turn added to its setup rotation, a shift added to its position, a factor on its scale.</summary>
public sealed record BoneTracks(int Bone, Timeline<float>? Rotate, Timeline<Vector2>? Translate, Timeline<Vector2>? Scale);

/// <summary>What an animation sets on one slot: its colour and which attachment it shows (null: none).</summary>
public sealed record SlotTracks(int Slot, Timeline<Color>? Color, Timeline<string?>? Attachment);

public sealed record SkeletonEvent(float Time, string Name);

/// <summary>One animation of a rig: its length (its latest key), bone and slot tracks, draw orders and events in time order.</summary>
public sealed record SkeletonClip(string Name, float Length, BoneTracks[] Bones, SlotTracks[] Slots, Timeline<int[]>? DrawOrder, SkeletonEvent[] Events);
