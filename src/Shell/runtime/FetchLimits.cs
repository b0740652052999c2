using Tamber.Platform.Net;

namespace Tamber.Shell.Runtime;

/// <summary>
/// How much and how long each fetch of the update road may take. A cap fitted to what is fetched stops an
/// endless or oversized body while it is read, whether or not a length is sent; a floor on the rate, measured
/// over each of the HTTP service's rate windows, stops a server that trickles bytes just fast enough to beat the
/// read time-out, without cutting a large file on a slow network; the documents have short deadlines besides.
/// </summary>
public static class FetchLimits
{
    /// <summary>A detached signature: under a hundred bytes when real.</summary>
    public const long SignatureBytes = 1024;

    /// <summary>The version configuration.</summary>
    public const long DocumentBytes = 1024 * 1024;

    /// <summary>A forced or background list: far above a real list of thousands of files.</summary>
    public const long ListBytes = 8 * 1024 * 1024;

    /// <summary>A listed file of at most this size is received into memory; a larger one, or one of no listed size, into a partial file.</summary>
    public const long LargestInMemory = 1024 * 1024;

    /// <summary>The slowest any fetch of the road may arrive: far below the slowest mobile network.</summary>
    public const long MinBytesPerSecond = 4 * 1024;

    /// <summary>The longest a signature or the version configuration may take.</summary>
    public static readonly TimeSpan DocumentDeadline = TimeSpan.FromSeconds(30);

    /// <summary>The longest a list may take: a list at its cap, at 64 KiB a second, after the document's time.</summary>
    public static readonly TimeSpan ListDeadline = DocumentDeadline + TimeSpan.FromSeconds(ListBytes / (64 * 1024));

    /// <summary>Whether a file of this listed size (0 or less: not listed) is received into memory rather than a partial file.</summary>
    public static bool ReceivesInMemory(long listedSize) => listedSize is > 0 and <= LargestInMemory;

    public static HttpGetOptions Signature { get; } = new() { MaxBytes = SignatureBytes, Deadline = DocumentDeadline, MinBytesPerSecond = MinBytesPerSecond };

    public static HttpGetOptions Document { get; } = new() { MaxBytes = DocumentBytes, Deadline = DocumentDeadline, MinBytesPerSecond = MinBytesPerSecond };

    public static HttpGetOptions List { get; } = new() { MaxBytes = ListBytes, Deadline = ListDeadline, MinBytesPerSecond = MinBytesPerSecond };

    /// <summary>A listed file: at most its listed size (without one, 0 or less, the HTTP service's general limit), within the service's deadline.</summary>
    public static HttpGetOptions File(long listedSize) => new() { MaxBytes = listedSize > 0 ? listedSize : null, MinBytesPerSecond = MinBytesPerSecond };
}
