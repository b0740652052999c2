/*
 * Keeps decoded samples in memory and derives byte size and duration from the array's length.
 */
using Tamber.Platform.Assets;

namespace Tamber.Platform.Audio;

/// <summary>Decoded sound: interleaved 32-bit float samples.</summary>
public sealed class SoundClip : Asset
{
    public SoundClip(float[] samples, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }

    public override long ByteSize => Samples.LongLength * sizeof(float);

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>
    /// Samples counts values across all channels, so 96000 values in stereo at 48000 Hz last 96000
    /// / (2 * 48000) = 1 second.
    /// </summary>
    public float LengthSeconds => Samples.Length / (float)(Channels * SampleRate);
}
