using System.Numerics;
using System.Runtime.CompilerServices;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Platform.Animation;

/// <summary>A bone's place relative to its parent: position, rotation in degrees (anticlockwise, y up) and scale.</summary>
public readonly record struct BonePlacement(Vector2 Position, float Rotation, Vector2 Scale)
{
    /// <summary>Scale, then rotation, then position, for row vectors (a point times the matrix).</summary>
    public Matrix3x2 ToMatrix() =>
        Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(Position);

    public static BonePlacement Lerp(BonePlacement a, BonePlacement b, float t) =>
        new(Vector2.Lerp(a.Position, b.Position, t), a.Rotation + ShortestTurn(a.Rotation, b.Rotation) * t, Vector2.Lerp(a.Scale, b.Scale, t));

    /// <summary>The turn from one angle to another the short way round, in degrees.</summary>
    public static float ShortestTurn(float from, float to)
    {
        var d = (to - from) % 360f;
        return d > 180 ? d - 360 : d < -180 ? d + 360 : d;
    }
}

public sealed record RigBone(string Name, int Parent, BonePlacement Setup);

/// <summary>A picture placed on a bone: a rectangle of an atlas page, its size, its pivot and its placement.</summary>
public sealed record RigAttachment(string Name, int Page, RectF Region, Vector2 Size, Vector2 Pivot, BonePlacement Placement);

public sealed record RigSlot(string Name, int Bone, string? Attachment, Color Color);

/// <summary>
/// A skeleton as our JSON format gives it ("format": "tamber-skeleton"): bones parent before child, slots in their
/// setup draw order, attachments by name and the animations' timelines. Read once per data and kept.
/// </summary>
public sealed class SkeletonRig
{
    public const string Format = "tamber-skeleton";
    public const int Version = 1;

    private static readonly ConditionalWeakTable<SkeletonData, Reading> s_read = new();

    /// <summary>What reading a data once found: its rig, or none when it is not a document of our format.</summary>
    private sealed class Reading(SkeletonRig? rig)
    {
        public SkeletonRig? Rig { get; } = rig;
    }

    internal SkeletonRig(string name, RigBone[] bones, RigSlot[] slots, Dictionary<string, RigAttachment> attachments, Dictionary<string, SkeletonClip> clips)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Attachments = attachments;
        Clips = clips;
    }

    public string Name { get; }

    public IReadOnlyList<RigBone> Bones { get; }

    public IReadOnlyList<RigSlot> Slots { get; }

    public IReadOnlyDictionary<string, RigAttachment> Attachments { get; }

    public IReadOnlyDictionary<string, SkeletonClip> Clips { get; }

    public int BoneIndex(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == name) return i;
        return -1;
    }

    public int SlotIndex(string name)
    {
        for (var i = 0; i < Slots.Count; i++)
            if (Slots[i].Name == name) return i;
        return -1;
    }

    /// <summary>The data's rig, read once and kept; null when it is not a document of our format (other JSON, binary data).</summary>
    public static SkeletonRig? TryOf(SkeletonData data) => s_read.GetValue(data, static d => new Reading(SkeletonRigReader.Read(d))).Rig;

    /// <summary>The data's rig; fails naming the data and the fault.</summary>
    public static SkeletonRig Of(SkeletonData data) =>
        TryOf(data) ?? throw new InvalidDataException($"Skeleton data '{data.Name}' is not a {Format} document (its \"format\" member says otherwise).");
}
