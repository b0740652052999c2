namespace Tamber.Platform.Net;

/// <summary>Time-outs and limits of a World's HTTP service; a request may replace the deadline and the byte limit and set a minimum rate (<see cref="HttpGetOptions"/>).</summary>
public sealed record HttpOptions
{
    /// <summary>Longest wait for a connection to be established.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest wait for the response headers or for any one read of the body.</summary>
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Longest a whole request may take, from sending to the last byte. Bounds a server that trickles
    /// bytes just fast enough to beat <see cref="ReadTimeout"/>.
    /// </summary>
    public TimeSpan RequestDeadline { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The span over which a request's <see cref="HttpGetOptions.MinBytesPerSecond"/> is measured, window after window.</summary>
    public TimeSpan RateWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Most bytes of body (after decompression) a request keeps; a longer body fails the request.</summary>
    public long MaxResponseBytes { get; init; } = 256L * 1024 * 1024;
}
