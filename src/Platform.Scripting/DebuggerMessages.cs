using System.Text;

namespace Tamber.Platform.Scripting;

/// <summary>
/// Reads the web socket frames a debugger sends (masked, as every client's are) as they pass the inspector's
/// gate, to tell when it asks held scripts to run. It only reads: the bytes go on unchanged.
/// </summary>
internal sealed class DebuggerMessages(Action runRequested)
{
    private const string RunMethod = "\"Runtime.runIfWaitingForDebugger\"";

    /// <summary>A frame larger than this is not one of the short commands looked for; it is passed over unread.</summary>
    private const int LongestRead = 64 * 1024;

    private readonly List<byte> _pending = [];
    private readonly MemoryStream _message = new();
    private long _skipping;
    private bool _done;

    public void Take(ReadOnlySpan<byte> bytes)
    {
        if (_done) return;
        if (_skipping > 0)
        {
            var skipped = (int)Math.Min(_skipping, bytes.Length);
            _skipping -= skipped;
            bytes = bytes[skipped..];
        }
        _pending.AddRange(bytes);
        while (TryFrame()) { }
    }

    /// <summary>Takes one whole frame off the front of what has arrived; false until one is whole.</summary>
    private bool TryFrame()
    {
        if (_pending.Count < 2) return false;
        var opcode = _pending[0] & 0x0F;
        var final = (_pending[0] & 0x80) != 0;
        var masked = (_pending[1] & 0x80) != 0;
        long length = _pending[1] & 0x7F;
        var at = 2;
        if (length == 126)
        {
            if (_pending.Count < 4) return false;
            length = (_pending[2] << 8) | _pending[3];
            at = 4;
        }
        else if (length == 127)
        {
            if (_pending.Count < 10) return false;
            length = 0;
            for (var i = 2; i < 10; i++) length = (length << 8) | _pending[i];
            at = 10;
        }
        var maskAt = at;
        if (masked) at += 4;
        if (length > LongestRead)
        {
            // Not a command: its bytes are passed over as they arrive, and the message it belongs to is dropped.
            _message.SetLength(0);
            var whole = at + length;
            var held = Math.Min(whole, _pending.Count);
            _pending.RemoveRange(0, (int)held);
            _skipping = whole - held;
            return _pending.Count > 0;
        }
        if (_pending.Count < at + length) return false;
        if (opcode is 0 or 1)
        {
            for (var i = 0; i < length; i++)
                _message.WriteByte((byte)(_pending[at + i] ^ (masked ? _pending[maskAt + (i % 4)] : 0)));
            if (final)
            {
                var text = Encoding.UTF8.GetString(_message.GetBuffer(), 0, (int)_message.Length);
                _message.SetLength(0);
                if (text.Contains(RunMethod, StringComparison.Ordinal))
                {
                    _done = true;
                    runRequested();
                }
            }
        }
        _pending.RemoveRange(0, at + (int)length);
        return !_done;
    }
}
