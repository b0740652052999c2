namespace Tamber.Platform.Net;

/// <summary>A GET request to be sent through a World's HTTP service, with its own time-out.</summary>
public sealed class HttpRequest(HttpService service, string url)
{
    public string Url { get; } = url ?? throw new ArgumentNullException(nameof(url));

    /// <summary>Seconds the whole request may take; 0 leaves the service's own deadline.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>The operation of the last send, or null before the first.</summary>
    public HttpGet? Operation { get; private set; }

    /// <summary>Sends the request; a request can be sent once.</summary>
    public HttpGet Send()
    {
        if (Operation != null) throw new InvalidOperationException($"The request for {Url} has already been sent.");
        var options = TimeoutSeconds > 0 ? new HttpGetOptions { Deadline = TimeSpan.FromSeconds(TimeoutSeconds) } : null;
        return Operation = service.Get(Url, options);
    }
}
