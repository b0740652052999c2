using System.Text;

namespace Tamber.Platform.Assets;

/// <summary>Raw bytes under a name (tables, scripts, configuration); <see cref="Text"/> reads them as UTF-8.</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(byte[] bytes) => Bytes = bytes;

    public TextAsset(string text)
    {
        _text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public byte[] Bytes { get; }

    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
}
