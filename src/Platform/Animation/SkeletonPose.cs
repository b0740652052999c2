using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Animation;

/// <summary>
/// A rig posed: each bone's placement relative to its parent and in the skeleton's space, each slot's colour and
/// attachment, and the draw order. Posed from the setup by one animation at a time, or by two mixed.
/// </summary>
public sealed class SkeletonPose
{
    private readonly SkeletonRig _rig;
    private readonly BonePlacement[] _mixFrom;
    /// <summary>The setup's order; the draw order is this or a clip's key, and neither is ever written.</summary>
    private readonly int[] _setupOrder;

    public SkeletonPose(SkeletonRig rig)
    {
        _rig = rig;
        Local = new BonePlacement[rig.Bones.Count];
        _mixFrom = new BonePlacement[rig.Bones.Count];
        World = new Matrix3x2[rig.Bones.Count];
        Colors = new Color[rig.Slots.Count];
        Attachments = new string?[rig.Slots.Count];
        _setupOrder = [.. Enumerable.Range(0, rig.Slots.Count)];
        DrawOrder = _setupOrder;
        SetToSetup();
    }

    public BonePlacement[] Local { get; }

    /// <summary>Each bone's matrix from its own space to the skeleton's (y up), after <see cref="UpdateWorld"/>.</summary>
    public Matrix3x2[] World { get; }

    public Color[] Colors { get; }

    public string?[] Attachments { get; }

    /// <summary>Slot indices, first drawn first; shared with the rig's clips, so read only.</summary>
    public int[] DrawOrder { get; private set; }

    public void SetToSetup()
    {
        for (var i = 0; i < Local.Length; i++) Local[i] = _rig.Bones[i].Setup;
        for (var i = 0; i < Colors.Length; i++)
        {
            Colors[i] = _rig.Slots[i].Color;
            Attachments[i] = _rig.Slots[i].Attachment;
        }
        DrawOrder = _setupOrder;
    }

    /// <summary>Poses the setup by <paramref name="clip"/> at <paramref name="time"/>.</summary>
    public void Apply(SkeletonClip clip, float time)
    {
        SetToSetup();
        foreach (var t in clip.Bones)
        {
            var setup = _rig.Bones[t.Bone].Setup;
            Local[t.Bone] = new BonePlacement(
                setup.Position + (t.Translate?.Sample(time) ?? Vector2.Zero),
                setup.Rotation + (t.Rotate?.Sample(time) ?? 0),
                setup.Scale * (t.Scale?.Sample(time) ?? Vector2.One));
        }
        foreach (var t in clip.Slots)
        {
            if (t.Color != null) Colors[t.Slot] = t.Color.Sample(time);
            if (t.Attachment != null) Attachments[t.Slot] = t.Attachment.Sample(time);
        }
        if (clip.DrawOrder != null) DrawOrder = clip.DrawOrder.Sample(time);
    }

    /// <summary>
    /// Poses by <paramref name="to"/> mixed over <paramref name="from"/>: bones move from the one pose to the other by
    /// <paramref name="weight"/> (0: all <paramref name="from"/>, 1: all <paramref name="to"/>); slots and the draw order follow the newer.
    /// </summary>
    public void Mix(SkeletonClip from, float fromTime, SkeletonClip to, float toTime, float weight)
    {
        Apply(from, fromTime);
        Local.CopyTo(_mixFrom, 0);
        Apply(to, toTime);
        for (var i = 0; i < Local.Length; i++) Local[i] = BonePlacement.Lerp(_mixFrom[i], Local[i], Math.Clamp(weight, 0, 1));
    }

    /// <summary>Composes the bones parent to child; parents come before their children in the rig.</summary>
    public void UpdateWorld()
    {
        for (var i = 0; i < World.Length; i++)
        {
            var local = Local[i].ToMatrix();
            var parent = _rig.Bones[i].Parent;
            World[i] = parent < 0 ? local : local * World[parent];
        }
    }
}
