using System.Text;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Assets;

/// <summary>
/// Raw bytes under a name (tables, scripts, configuration); <see cref="Text"/> reads them as UTF-8 without a leading
/// byte-order mark. Loaded from an archive, the bytes sit in a pooled array the object holds until it is destroyed
/// or its World ends; <see cref="Bytes"/> moves them into an array of the caller's once. A destroyed object's
/// content is gone: reading it fails.
/// </summary>
public sealed class TextData : Asset
{
    private readonly Lock _gate = new();
    private HeldBytes? _held;
    private byte[]? _bytes;
    private string? _text;

    public TextData(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
        ByteSize = bytes.LongLength;
    }

    public TextData(string text)
    {
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
        ByteSize = _bytes.LongLength;
    }

    internal TextData(HeldBytes held)
    {
        _held = held;
        ByteSize = held.Length;
    }

    /// <summary>The bytes, in an array that stays the caller's: the first read copies pooled bytes out and gives the pooled array back.</summary>
    public byte[] Bytes
    {
        get
        {
            lock (_gate)
            {
                ThrowIfDestroyed();
                if (_bytes == null)
                {
                    _bytes = _held!.ToArray();
                    _held.GiveBack("they were copied out");
                    _held = null;
                }
                return _bytes;
            }
        }
    }

    public override long ByteSize { get; }

    public string Text
    {
        get
        {
            lock (_gate)
            {
                ThrowIfDestroyed();
                return _text ??= _bytes != null ? Utf8Text.Decode(_bytes) : _held!.Read(Utf8Text.Decode);
            }
        }
    }

    protected override void OnDestroyed()
    {
        lock (_gate)
        {
            _held?.GiveBack($"{this} was destroyed");
            _held = null;
            _bytes = null;
            _text = null;
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDisposedException(ToString(), $"{this} was destroyed; its bytes are gone.");
    }
}
