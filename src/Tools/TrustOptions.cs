using System.CommandLine;
using Tamber.Content.Publishing;

namespace Tamber.Tools;

/// <summary>The options `tamber publish` and `tamber resign` share: how long the version configuration stays valid, and which key id signs.</summary>
internal static class TrustOptions
{
    public static Option<double?> ValidDays() => new Option<double?>("--valid-days")
    {
        Description = $"Days the version configuration stays valid; clients refuse it afterwards. Default: {PublishFreshness.DefaultValidity.TotalDays:0}.",
    }.Within(0.001, 3650);

    public static Option<string?> KeyId() => new Option<string?>("--key-id")
    {
        Description = "The id of the signing key among the package's verification keys (resources/update_keys.txt, 'tamber signing-key --add'); signatures then name it. Default: the package's unnamed key (resources/update_pub.txt), whose signatures every client reads.",
    }.Must(ValueRules.KeyId);

    /// <summary>From now; a validity given on the command line renews even an unchanged version configuration.</summary>
    public static PublishFreshness Freshness(double? days) =>
        new(days is { } given ? TimeSpan.FromDays(given) : PublishFreshness.DefaultValidity, DateTimeOffset.UtcNow, Renew: days != null);
}
