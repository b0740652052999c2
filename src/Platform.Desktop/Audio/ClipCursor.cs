using Tamber.Platform.Audio;

namespace Tamber.Platform.Desktop.Audio;

/// <summary>A play position in a clip that copies out its samples buffer by buffer, wrapping when looping.</summary>
public sealed class ClipCursor(SoundClip clip)
{
    private readonly int _frames = clip.Samples.Length / clip.Channels;

    /// <summary>The next frame (one sample per channel) to be copied out.</summary>
    public int Frame { get; private set; }

    public bool Loop { get; set; }

    /// <summary>True once every frame was copied out and the clip does not loop.</summary>
    public bool Finished => !Loop && Frame >= _frames;

    public void Rewind() => Frame = 0;

    /// <summary>Fills <paramref name="buffer"/> (interleaved, whole frames) from the position; silence past the end when not looping.</summary>
    public void Fill(Span<float> buffer)
    {
        var channels = clip.Channels;
        var written = 0;
        while (written < buffer.Length)
        {
            if (Frame >= _frames)
            {
                if (!Loop || _frames == 0) break;
                Frame = 0;
            }
            var count = Math.Min((buffer.Length - written) / channels, _frames - Frame);
            if (count == 0) break;
            clip.Samples.AsSpan(Frame * channels, count * channels).CopyTo(buffer[written..]);
            written += count * channels;
            Frame += count;
        }
        buffer[written..].Clear();
    }
}
