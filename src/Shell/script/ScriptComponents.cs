/*
 * Ties the component names used by scripts to a runtime type and a factory. Making and finding
 * both resolve the name through the same lookup, which throws for null or an unlisted name and
 * lists the accepted ones.
 */
using Tamber.Platform.Animation;
using Tamber.Platform.Audio;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Platform.Video;

namespace Tamber.Shell.Script;

/// <summary>The component kinds a script may add or look up by name.</summary>
internal static class ScriptComponents
{
    /// <summary>
    /// Names are case-sensitive, and a pair's type must match what its factory makes, or Find would
    /// miss components from Make.
    /// </summary>
    private static readonly Dictionary<string, (Type Type, Func<Component> Make)> s_kinds = new(StringComparer.Ordinal)
    {
        ["SoundSource"] = (typeof(SoundSource), () => new SoundSource()),
        ["SkeletonAnimation"] = (typeof(SkeletonAnimation), () => new SkeletonAnimation()),
        ["VideoPlayer"] = (typeof(VideoPlayer), () => new VideoPlayer()),
        ["SpriteView"] = (typeof(SpriteView), () => new SpriteView()),
        ["TextView"] = (typeof(TextView), () => new TextView()),
        ["SceneCamera"] = (typeof(SceneCamera), () => new SceneCamera()),
    };

    public static string KnownNames => string.Join(", ", s_kinds.Keys);

    public static Component Make(string? kind) => Kind(kind).Make();

    /// <summary>
    /// Gives null when the owner has no live match, while an unknown kind throws; a component of a
    /// derived type matches too.
    /// </summary>
    public static Component? Find(SceneObject owner, string? kind)
    {
        var type = Kind(kind).Type;
        return owner.Components.FirstOrDefault(c => !c.IsDestroyed && type.IsInstanceOfType(c));
    }

    private static (Type Type, Func<Component> Make) Kind(string? kind) =>
        kind != null && s_kinds.TryGetValue(kind, out var found) ? found
            : throw new ArgumentException($"No component kind '{kind}'; known kinds: {KnownNames}");
}
