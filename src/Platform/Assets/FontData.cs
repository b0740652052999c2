namespace Tamber.Platform.Assets;

/// <summary>A TrueType font file kept as its bytes; glyphs are rasterised by whoever draws text with it.</summary>
public sealed class FontData : Asset
{
    public FontData(string name, byte[] trueType)
    {
        ArgumentNullException.ThrowIfNull(trueType);
        Name = name;
        TrueType = trueType;
    }

    public byte[] TrueType { get; }

    public override long ByteSize => TrueType.LongLength;
}
