namespace Tamber.Content.Serving;

/// <summary>Passes a response body through until a byte budget is spent, then aborts the connection.</summary>
internal sealed class CuttingStream(Stream inner, long budget, Action abort) : Stream
{
    private long _left = budget;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    // The server writes asynchronously only (synchronous I/O is off in Kestrel).
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_left <= 0)
        {
            abort();
            return;
        }
        var take = (int)Math.Min(_left, buffer.Length);
        await inner.WriteAsync(buffer[..take], cancellationToken);
        _left -= take;
        if (take < buffer.Length || _left == 0)
        {
            await inner.FlushAsync(cancellationToken);
            abort();
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush() { }
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
