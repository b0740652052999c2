/*
 * Decides what the client allows: Connect needs Idle, sending needs Open.
 */
namespace Tamber.Platform.Net;

public enum WebSocketClientState
{
    Idle,
    Connecting,
    Open,
    Closing,
    Closed,
}
