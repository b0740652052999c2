using System.Text;
using Tamber.Platform.Core;

namespace Tamber.Platform.Net;

/// <summary>
/// One asynchronous GET into memory. The transfer runs on the runtime's pool; the main thread polls
/// <see cref="IsDone"/> (or a routine yields this object) and then reads the result.
/// </summary>
public sealed class HttpGet : IPendingOperation
{
    private readonly CancellationTokenSource _abort = new();
    private volatile bool _done;
    private long _received;
    private long _expected = -1;

    internal HttpGet(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Null on success; otherwise a text naming what failed (an HTTP status, a network error, a missing file).</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code, 200 for a file that was read, 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body received (also for an error status); empty when nothing came.</summary>
    public byte[] Bytes { get; private set; } = [];

    public string Text => Encoding.UTF8.GetString(Bytes);

    public long ReceivedBytes => Interlocked.Read(ref _received);

    /// <summary>0 to 1 while the length is known; 0 until the end otherwise, then 1.</summary>
    public float Progress
    {
        get
        {
            if (_done) return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp((float)ReceivedBytes / expected, 0f, 1f) : 0f;
        }
    }

    internal CancellationToken AbortToken => _abort.Token;

    /// <summary>Stops the transfer; the request ends with an error.</summary>
    public void Abort() => _abort.Cancel();

    internal void SetExpected(long length) => Interlocked.Exchange(ref _expected, length);

    internal void AddReceived(long count) => Interlocked.Add(ref _received, count);

    /// <summary>True when the request failed because its body could not be stored here (<see cref="HttpService.GetFile"/>).</summary>
    public bool WriteFailed { get; private set; }

    internal void Complete(int status, byte[] bytes, string? error, bool writeFailed = false)
    {
        WriteFailed = writeFailed;
        StatusCode = status;
        Bytes = bytes;
        Error = error;
        _done = true;
    }
}
