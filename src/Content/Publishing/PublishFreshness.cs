namespace Tamber.Content.Publishing;

/// <summary>
/// How long a published version configuration stays valid, from when: clients refuse it after
/// <see cref="Now"/> + <see cref="ValidFor"/>. An unchanged, unexpired version configuration is kept as it is
/// (dates, sequence and all) unless <see cref="Renew"/> asks for a new expiry.
/// </summary>
public sealed record PublishFreshness(TimeSpan ValidFor, DateTimeOffset Now, bool Renew = false)
{
    public static readonly TimeSpan DefaultValidity = TimeSpan.FromDays(7);

    /// <summary>A week from the current time.</summary>
    public static PublishFreshness Default => new(DefaultValidity, DateTimeOffset.UtcNow);

    public DateTimeOffset Expires => Now + ValidFor;
}
