/*
 * Base for response bodies that take bytes one way and pass them to an inner stream. A subclass
 * supplies the memory-based WriteAsync, and the array overload ends there too, so both
 * asynchronous forms share one path. Reading, seeking, length and synchronous writes throw
 * NotSupportedException.
 */
namespace Tamber.Content.Serving;

/// <summary>A response body passed on to <see cref="Inner"/>; the server writes asynchronously only (synchronous I/O is off in Kestrel).</summary>
internal abstract class WriteOnlyStream(Stream inner) : Stream
{
    protected Stream Inner { get; } = inner;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public abstract override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    /// <summary>
    /// Does nothing rather than throw, so a caller that flushes synchronously can go on; FlushAsync
    /// is what reaches Inner.
    /// </summary>
    public override void Flush() { }
    public override Task FlushAsync(CancellationToken cancellationToken) => Inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
