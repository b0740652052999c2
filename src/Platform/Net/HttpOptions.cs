namespace Tamber.Platform.Net;

/// <summary>Time-outs of a World's HTTP service.</summary>
public sealed record HttpOptions
{
    /// <summary>Longest wait for a connection to be established.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest wait for the response headers or for any one read of the body.</summary>
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(20);
}
