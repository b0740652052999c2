/*
 * Adds a write's length to the total only after the inner stream has taken it, so a write that
 * throws counts for nothing.
 */
namespace Tamber.Content.Serving;

/// <summary>Passes a response body through and counts its bytes.</summary>
internal sealed class CountingStream(Stream inner) : WriteOnlyStream(inner)
{
    private long _count;

    public long Count => Interlocked.Read(ref _count);

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await Inner.WriteAsync(buffer, cancellationToken);
        Interlocked.Add(ref _count, buffer.Length);
    }
}
