using System.Text;

namespace Tamber.Platform.Storage;

/// <summary>The one way stored UTF-8 bytes become text: a leading byte-order mark is dropped, as editors often save one.</summary>
public static class Utf8Text
{
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(bytes.StartsWith(preamble) ? bytes[preamble.Length..] : bytes);
    }
}
