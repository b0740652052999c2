using Tamber.Platform.Core;
using Tamber.Platform.Net;

namespace Tamber.Shell.Runtime;

/// <summary>
/// How much and how long each fetch of the update road may take. A cap fitted to what is fetched stops an
/// endless or oversized body while it is read, whether or not a length is sent; a deadline that grows with
/// the cap at a minimum rate stops a server that trickles bytes just fast enough to beat the read time-out.
/// One per World, so a test may shorten the times.
/// </summary>
public sealed class FetchLimits
{
    /// <summary>A detached signature: under a hundred bytes when real.</summary>
    public const long SignatureBytes = 1024;

    /// <summary>The version configuration.</summary>
    public const long DocumentBytes = 1024 * 1024;

    /// <summary>A forced or background list: far above a real list of thousands of files.</summary>
    public const long ListBytes = 8 * 1024 * 1024;

    public static FetchLimits Current => World.Current.Singleton<FetchLimits>();

    /// <summary>What any fetch may take, however small.</summary>
    public TimeSpan BaseDeadline { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The slowest average rate a fetch may keep beyond <see cref="BaseDeadline"/>.</summary>
    public long MinBytesPerSecond { get; set; } = 64 * 1024;

    public HttpGetOptions Signature => UpTo(SignatureBytes);

    public HttpGetOptions Document => UpTo(DocumentBytes);

    public HttpGetOptions List => UpTo(ListBytes);

    /// <summary>A listed file: its listed size; without one (0 or less), the HTTP service's general limits.</summary>
    public HttpGetOptions? File(long listedSize) => listedSize > 0 ? UpTo(listedSize) : null;

    /// <summary>At most <paramref name="maxBytes"/>, within the base deadline plus that many bytes at the minimum rate.</summary>
    public HttpGetOptions UpTo(long maxBytes) =>
        new() { MaxBytes = maxBytes, Deadline = BaseDeadline + TimeSpan.FromMilliseconds(Math.Ceiling(maxBytes * 1000.0 / MinBytesPerSecond)) };
}
