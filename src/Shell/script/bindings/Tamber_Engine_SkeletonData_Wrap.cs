/*
 * Gives scripts a read-only view of a skeleton's data: its name, its animation count, and
 * animation names by index and durations by name. Scripts can walk the names from 0 to
 * animationCount - 1 and pass each to getAnimationDuration. The two lookups go through helpers
 * that turn a miss into an error naming the skeleton.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the skeleton animation data asset.</summary>
internal static class Tamber_Engine_SkeletonData_Wrap
{
    public const string Name = "Tamber.Engine.SkeletonData";

    public static ClassBinding Binding { get; } = new(Name, typeof(SkeletonData), Build);

    public static readonly ArgKind Kind = ArgKind.Host<SkeletonData>(Name);

    private static SkeletonData Live(object? self) => ScriptValues.LiveAsset<SkeletonData>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("The bones and animations of a skeleton, from an archive. Animations are read from the JSON export; the binary export fails with an error saying so.");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Name));
        // Uses Of where the other members use Live, so that the question can still be answered
        // once the asset is destroyed.
        c.Property("isDestroyed", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<SkeletonData>(self).IsDestroyed));
        c.Property("animationCount", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Animations.Count));
        c.ValidatedMethod("getAnimationName", ArgKind.Str, [[new("index", ArgKind.Num)]], (env, self, in a, in r) => r.Set(AnimationAt(Live(self), Args.Int(a, 0))));
        c.Doc("The name of the animation at an index, in the data's order.");
        c.ValidatedMethod("getAnimationDuration", ArgKind.Num, [[new("name", ArgKind.Str)]], (env, self, in a, in r) => r.Set(Duration(Live(self), Args.Str(a, 0))));
        c.Doc("Seconds from the start of the animation to its last key.");
    }

    /// <summary>
    /// AnimationNameAt signals a missing index with null, which becomes an error here so that a
    /// script does not carry on with a null name.
    /// </summary>
    private static string AnimationAt(SkeletonData data, int index) => data.AnimationNameAt(index)
        ?? throw new ArgumentOutOfRangeException(nameof(index), $"Skeleton '{data.Name}' has no animation {index}: it has {data.Animations.Count}");

    /// <summary>
    /// The null test comes first so that TryGetValue is not handed a null key; a null name then
    /// gives the same error as an unknown one.
    /// </summary>
    private static float Duration(SkeletonData data, string? name) => name != null && data.Animations.TryGetValue(name, out var seconds) ? seconds
        : throw new ArgumentException($"Skeleton '{data.Name}' has no animation '{name}'");
}
