using System.CommandLine;
using Tamber.Content.Publishing;

namespace Tamber.Tools;

/// <summary>The options `tamber publish` and `tamber resign` share: which key signs and under which id, and how long the version configuration stays valid.</summary>
internal static class TrustOptions
{
    /// <summary><paramref name="note"/> follows the key's description, as in ", a new one when rotating keys".</summary>
    public static Option<string?> SigningKey(string note = "") => new Option<string?>("--signing-key")
    {
        Description = $"Sign every document with this Ed25519 key (Base64 PKCS#8){note}. Default: ${SigningKeyCommand.KeyVariable}, else {SigningKeyCommand.DefaultKeyPath} when it exists; without a key nothing is signed.",
    }.Must(ValueRules.ExistingFile);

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
