namespace Tamber.Content.Serving;

/// <summary>Faults the update server can inject, to try a client by hand against an unlucky network.</summary>
public sealed record ServeFaults
{
    /// <summary>Time to wait before answering each request.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Share of requests (0 to 1) answered with status 500 instead of the file.</summary>
    public double FailureRate { get; init; }

    /// <summary>When set, a response body is cut (the connection aborted) after this many bytes.</summary>
    public long? CutAfterBytes { get; init; }

    /// <summary>Seed of the failure draw, so a run with the same seed fails the same requests.</summary>
    public int Seed { get; init; }

    public bool Any => Delay > TimeSpan.Zero || FailureRate > 0 || CutAfterBytes != null;
}
