namespace Tamber.Platform.Net;

/// <summary>Limits of one request; what is left unset comes from the service's <see cref="HttpOptions"/>.</summary>
public sealed record HttpGetOptions
{
    /// <summary>Most body bytes to accept in place of <see cref="HttpOptions.MaxResponseBytes"/>, such as the size a file list gives.</summary>
    public long? MaxBytes { get; init; }

    /// <summary>Longest the whole request may take, in place of <see cref="HttpOptions.RequestDeadline"/>.</summary>
    public TimeSpan? Deadline { get; init; }

    /// <summary>
    /// The slowest the body may arrive, in bytes a second, over each <see cref="HttpOptions.RateWindow"/>: a server
    /// that trickles bytes just fast enough to beat the read time-out is cut after one window. Null: no floor.
    /// </summary>
    public long? MinBytesPerSecond { get; init; }
}
