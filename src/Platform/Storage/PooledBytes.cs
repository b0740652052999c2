using System.Buffers;

namespace Tamber.Platform.Storage;

/// <summary>
/// Bytes in a pooled array that may be longer than they are. Whoever holds them owns the array until it is
/// disposed (an archive opened from it disposes it on closing); the array then goes back to its pool, so it must
/// not be read afterwards.
/// </summary>
public class PooledBytes : IDisposable
{
    private byte[]? _buffer;
    private readonly Action<byte[]> _giveBack;

    protected PooledBytes(byte[] buffer, int length, Action<byte[]> giveBack)
    {
        _buffer = buffer;
        Length = length;
        _giveBack = giveBack;
    }

    /// <summary>An array of at least <paramref name="length"/> bytes from the runtime's shared pool, which trims itself.</summary>
    public static PooledBytes Rent(int length) => Shared(ArrayPool<byte>.Shared.Rent(length), length);

    /// <summary>Takes over an array rented from the runtime's shared pool whose first <paramref name="length"/> bytes are the content.</summary>
    internal static PooledBytes Shared(byte[] rented, int length) => new(rented, length, static b => ArrayPool<byte>.Shared.Return(b));

    public int Length { get; }

    /// <summary>The pooled array; its first <see cref="Length"/> bytes are the content.</summary>
    public byte[] Buffer => _buffer ?? throw new ObjectDisposedException(GetType().Name, "The bytes were given back to their pool.");

    public ReadOnlySpan<byte> Span => Buffer.AsSpan(0, Length);

    public void Dispose()
    {
        var buffer = Interlocked.Exchange(ref _buffer, null);
        if (buffer != null) _giveBack(buffer);
        GC.SuppressFinalize(this);
    }
}
