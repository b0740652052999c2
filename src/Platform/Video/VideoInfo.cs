using System.Globalization;
using System.Text.Json;

namespace Tamber.Platform.Video;

/// <summary>What ffprobe tells of a clip: its picture size, frames per second, length and whether it has sound.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, double? Length, bool HasSound)
{
    /// <summary>The largest picture decoded: 4K, so a clip cannot claim a frame buffer beyond reason.</summary>
    public const int MaxSide = 4096;

    /// <summary>Reads ffprobe's JSON answer (streams with codec_type, width, height, frame rates; format with duration).</summary>
    public static VideoInfo Parse(string json, string clip)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        JsonElement? video = null;
        var hasSound = false;
        if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in streams.EnumerateArray())
            {
                var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                if (type == "video" && video == null) video = s;
                else if (type == "audio") hasSound = true;
            }
        }
        if (video is not { } v) throw new InvalidDataException($"Video clip '{clip}' has no picture stream.");
        var width = v.TryGetProperty("width", out var w) && w.TryGetInt32(out var wi) ? wi : 0;
        var height = v.TryGetProperty("height", out var h) && h.TryGetInt32(out var hi) ? hi : 0;
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
            throw new InvalidDataException($"Video clip '{clip}' has a picture of {width}x{height}; from 1x1 to {MaxSide}x{MaxSide} can be shown.");
        var rate = Rate(v, "avg_frame_rate") ?? Rate(v, "r_frame_rate")
            ?? throw new InvalidDataException($"Video clip '{clip}' states no frame rate.");
        double? length = null;
        if (root.TryGetProperty("format", out var format) && format.TryGetProperty("duration", out var d)
            && double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
            length = seconds;
        return new VideoInfo(width, height, rate, length, hasSound);
    }

    /// <summary>A rate given as "num/den"; null when absent or not positive.</summary>
    private static double? Rate(JsonElement stream, string name)
    {
        if (!stream.TryGetProperty(name, out var value) || value.GetString() is not { } text) return null;
        var slash = text.IndexOf('/');
        if (slash < 0 || !double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)
            || !double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) || den <= 0) return null;
        var rate = num / den;
        return rate is > 0 and <= 1000 ? rate : null;
    }
}
