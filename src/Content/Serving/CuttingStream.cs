namespace Tamber.Content.Serving;

/// <summary>Passes a response body through until a byte budget is spent, then aborts the connection.</summary>
internal sealed class CuttingStream(Stream inner, long budget, Action abort) : WriteOnlyStream(inner)
{
    private long _left = budget;

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_left <= 0)
        {
            abort();
            return;
        }
        var take = (int)Math.Min(_left, buffer.Length);
        await Inner.WriteAsync(buffer[..take], cancellationToken);
        _left -= take;
        if (take < buffer.Length || _left == 0)
        {
            await Inner.FlushAsync(cancellationToken);
            abort();
        }
    }
}
