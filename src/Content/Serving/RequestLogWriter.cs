using System.Text;
using System.Threading.Channels;

namespace Tamber.Content.Serving;

/// <summary>
/// Writes the server's request lines on one task of its own, flushing when no line waits, so that under many
/// clients a request never waits for the console or for the other requests' lines.
/// </summary>
public sealed class RequestLogWriter : IAsyncDisposable
{
    private const int MaxBatchChars = 64 * 1024;

    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writing;

    public RequestLogWriter(TextWriter output) => _writing = Task.Run(() => Write(output));

    /// <summary>Queues one line; it is written in the order queued.</summary>
    public void Add(string line) => _lines.Writer.TryWrite(line);

    private async Task Write(TextWriter output)
    {
        var reader = _lines.Reader;
        var batch = new StringBuilder();
        while (await reader.WaitToReadAsync())
        {
            // One write for all lines waiting: a console flushes on every write.
            batch.Clear();
            while (batch.Length < MaxBatchChars && reader.TryRead(out var line)) batch.Append(line).Append(output.NewLine);
            lock (output)
            {
                output.Write(batch);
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
