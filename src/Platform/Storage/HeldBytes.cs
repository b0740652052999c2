namespace Tamber.Platform.Storage;

/// <summary>
/// Bytes that one loaded object keeps, in an array of the shared pool: a large entry's array of its own would land
/// on the large-object heap with every load. The array never leaves this class: it is read only inside
/// <see cref="Read{T}"/>, under the lock that <see cref="GiveBack"/> takes too, so it cannot go back to its pool
/// while it is read, and every read after that fails instead of seeing another owner's bytes. The object gives it
/// back when it is destroyed; the World gives back what its objects still hold when it ends (<see cref="HeldMemory"/>).
/// </summary>
internal sealed class HeldBytes
{
    private readonly Lock _gate = new();
    private readonly HeldMemory _memory;
    private PooledBytes? _bytes;
    private string? _gone;

    internal HeldBytes(PooledBytes bytes, HeldMemory memory)
    {
        _bytes = bytes;
        _memory = memory;
        Length = bytes.Length;
    }

    public int Length { get; }

    public bool IsGivenBack
    {
        get
        {
            lock (_gate) return _bytes == null;
        }
    }

    /// <summary>Runs <paramref name="read"/> over the bytes, which stay this object's until it returns.</summary>
    public T Read<T>(Func<ReadOnlySpan<byte>, T> read)
    {
        lock (_gate)
        {
            if (_bytes == null) throw new ObjectDisposedException(nameof(HeldBytes), $"The bytes were given back: {_gone}.");
            return read(_bytes.Span);
        }
    }

    public byte[] ToArray() => Read(static span => span.ToArray());

    /// <summary>Gives the array back to its pool (once); <paramref name="why"/> is what a later read reports.</summary>
    public void GiveBack(string why)
    {
        lock (_gate)
        {
            if (_bytes == null) return;
            _bytes.Dispose();
            _bytes = null;
            _gone = why;
        }
        _memory.Forget(this);
    }
}
