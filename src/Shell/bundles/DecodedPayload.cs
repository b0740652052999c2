using Tamber.Platform.Storage;

namespace Tamber.Shell.Bundles;

/// <summary>A plain payload in a pooled array that may be longer than the payload: the decoder's own pool (see <see cref="Encoder.AES_DecryptPooled"/>).</summary>
public sealed class DecodedPayload : PooledBytes
{
    internal DecodedPayload(byte[] buffer, int length, Action<byte[]> giveBack) : base(buffer, length, giveBack) { }
}
