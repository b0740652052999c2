namespace Tamber.Shell.Bundles;

/// <summary>
/// A plain payload in a pooled array that may be longer than the payload. Whoever holds it owns the
/// array until it is disposed (an archive opened from it disposes it on closing); the array then goes
/// back to the pool, so it must not be read afterwards.
/// </summary>
public sealed class DecodedPayload : IDisposable
{
    private byte[]? _buffer;
    private readonly Action<byte[]> _giveBack;

    internal DecodedPayload(byte[] buffer, int length, Action<byte[]> giveBack)
    {
        _buffer = buffer;
        Length = length;
        _giveBack = giveBack;
    }

    public int Length { get; }

    /// <summary>The pooled array; its first <see cref="Length"/> bytes are the payload.</summary>
    public byte[] Buffer => _buffer ?? throw new ObjectDisposedException(nameof(DecodedPayload), "The decoded payload was given back to its pool.");

    public ReadOnlySpan<byte> Span => Buffer.AsSpan(0, Length);

    public void Dispose()
    {
        var buffer = Interlocked.Exchange(ref _buffer, null);
        if (buffer != null) _giveBack(buffer);
    }
}
