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

    /// <summary>The container format told from the first bytes (<see cref="VideoFormat"/>).</summary>
    public string Format => VideoFormat.Of(Bytes);

    /// <summary>Length in seconds where the container states it (MP4); null otherwise.</summary>
    public double? Length => Format == VideoFormat.Mp4 ? VideoFormat.Mp4Length(Bytes) : null;

    public override long ByteSize => Bytes.LongLength;
}
