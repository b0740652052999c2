using System.Threading.Channels;

namespace Tamber.Content.Serving;

/// <summary>
/// Writes the server's request lines on one task of its own, flushing when no line waits, so that under many
/// clients a request never waits for the console or for the other requests' lines.
/// </summary>
public sealed class RequestLogWriter : IAsyncDisposable
{
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writing;

    public RequestLogWriter(TextWriter output) => _writing = Task.Run(() => Write(output));

    /// <summary>Queues one line; it is written in the order queued.</summary>
    public void Add(string line) => _lines.Writer.TryWrite(line);

    private async Task Write(TextWriter output)
    {
        var reader = _lines.Reader;
        while (await reader.WaitToReadAsync())
        {
            lock (output)
            {
                while (reader.TryRead(out var line)) output.WriteLine(line);
                output.Flush();
            }
        }
    }

    /// <summary>Writes every line queued so far, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _lines.Writer.TryComplete();
        await _writing;
    }
}
