namespace Tamber.Platform.Assets;

/// <summary>A video file kept as its bytes, for a player that decodes it.</summary>
public sealed class VideoData : Asset
{
    public VideoData(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    public override long ByteSize => Bytes.LongLength;
}
