using System.Text;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Assets;

/// <summary>Raw bytes under a name (tables, scripts, configuration); <see cref="Text"/> reads them as UTF-8 without a leading byte-order mark.</summary>
public sealed class TextData : Asset
{
    private string? _text;

    public TextData(byte[] bytes) => Bytes = bytes;

    public TextData(string text)
    {
        _text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public byte[] Bytes { get; }

    public override long ByteSize => Bytes.LongLength;

    public string Text => _text ??= Utf8Text.Decode(Bytes);
}
