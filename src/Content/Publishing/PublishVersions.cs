/*
 * Picks the application, forced and background versions of a publish, each from its override or
 * else the manifest, and returns them only once all three match the dotted pattern.
 */
using System.Text.RegularExpressions;

namespace Tamber.Content.Publishing;

/// <summary>The versions one publish makes: from the manifest unless the command line names others.</summary>
public sealed partial record PublishVersions(string App, string Forced, string Background)
{
    public static PublishVersions From(PublishSource source, string? app = null, string? forced = null, string? background = null)
    {
        // Only null falls back to the manifest; an empty override is kept and then fails its
        // check.
        var versions = new PublishVersions(app ?? source.AppVersion, forced ?? source.Forced.Version, background ?? source.Background.Version);
        Check("application", versions.App);
        Check("forced", versions.Forced);
        Check("background", versions.Background);
        return versions;
    }

    /// <summary>Digits and dots, such as 1.0.2.</summary>
    public static bool IsDotted(string version) => Dotted().IsMatch(version);

    private static void Check(string which, string version)
    {
        if (!IsDotted(version))
            throw new ArgumentException($"The {which} version '{version}' is not a dotted version such as 1.0.2 (digits and dots only).");
    }

    /// <summary>
    /// Each part has one to nine digits, so it fits an int: 7 and 1.0.2 match, 1..2 and 1234567890
    /// do not.
    /// </summary>
    [GeneratedRegex(@"^[0-9]{1,9}(\.[0-9]{1,9})*$")]
    private static partial Regex Dotted();
}
