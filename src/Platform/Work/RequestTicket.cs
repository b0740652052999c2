namespace Tamber.Platform.Work;

/// <summary>One caller's place in a queued request: cancelling it drops the caller's callback, and a request left without callers never starts.</summary>
public sealed class RequestTicket
{
    private IRequestCallers? _request;

    internal RequestTicket(IRequestCallers request) => _request = request;

    /// <summary>Drops this caller; the others of a merged request still get the result. A second call does nothing.</summary>
    public void Cancel()
    {
        var request = _request;
        _request = null;
        request?.Leave(this);
    }
}

internal interface IRequestCallers
{
    void Leave(RequestTicket ticket);
}
