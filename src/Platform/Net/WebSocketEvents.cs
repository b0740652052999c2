namespace Tamber.Platform.Net;

/// <summary>The connection is open and messages can be sent.</summary>
public sealed record WebSocketOpenEvent(string Url);

/// <summary>One whole message: <see cref="Text"/> for a text message, else <see cref="Bytes"/>.</summary>
public sealed record WebSocketMessageEvent(string? Text, byte[]? Bytes)
{
    public bool IsText => Text != null;
}

/// <summary>
/// The connection has ended; always the last event. <see cref="Code"/> is the close status the peers agreed
/// on, or 1006 when the connection ended without one (refused, cut, or failed).
/// </summary>
public sealed record WebSocketCloseEvent(int Code, string Reason)
{
    public const int Abnormal = 1006;

    public bool WasClean => Code != Abnormal;
}

/// <summary>Something failed, named with the socket's address; a close event follows.</summary>
public sealed record WebSocketErrorEvent(string Message);
