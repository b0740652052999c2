using System.Buffers;
using System.Runtime.InteropServices;

namespace Tamber.Shell.Bundles;

/// <summary>
/// Where decoded payloads get their arrays and give them back: the runtime's shared pool, in front of which the
/// last array given back (up to <see cref="SpareLimit"/>) waits for the next decode. A payload is decoded on a
/// worker and given back on the main thread; the shared pool keeps an array where it was returned, so the worker's
/// next rent fetched it through the pool's locks and stacks, several cache lines from the other core. The spare
/// and the count of arrays out share one line of their own, so a hand-over back costs that one line.
/// </summary>
internal sealed class PayloadBuffers
{
    /// <summary>Larger arrays go straight back to the shared pool: one kept for ever must stay small, and a decode that large does not feel the hand-over.</summary>
    public const int SpareLimit = 1024 * 1024;

    private Line _line;

    public PayloadBuffers() => GiveBack = Return;

    /// <summary>Arrays handed out and not yet given back.</summary>
    public int Out => Volatile.Read(ref _line.Out);

    public Action<byte[]> GiveBack { get; }

    /// <summary>An array of at least <paramref name="length"/> bytes: the spare when the shared pool would answer its size, else the pool's.</summary>
    public byte[] Rent(int length)
    {
        Interlocked.Increment(ref _line.Out);
        var spare = Interlocked.Exchange(ref _line.Spare, null);
        if (spare != null)
        {
            // The pool answers the smallest power of two that holds the length: the spare is that size or it is given back.
            if (spare.Length >= length && spare.Length / 2 < length) return spare;
            ArrayPool<byte>.Shared.Return(spare);
        }
        return ArrayPool<byte>.Shared.Rent(length);
    }

    private void Return(byte[] buffer)
    {
        Interlocked.Decrement(ref _line.Out);
        if (buffer.Length > SpareLimit || Interlocked.CompareExchange(ref _line.Spare, buffer, null) != null) ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>The two fields a line apart from anything else in the object or beside it.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct Line
    {
        [FieldOffset(64)] public byte[]? Spare;
        [FieldOffset(72)] public int Out;
    }
}
