/*
 * Turns the bytes of a sound file into float samples held in a SoundClip. Decode picks the format
 * from the leading bytes and hands over to DecodeOgg, which drains the NVorbis reader, or to
 * DecodeWav, which walks the chunks and converts the sample data through ToFloats. Failures in
 * either path, except running out of memory, reach the caller as InvalidDataException.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Tamber.Platform.Audio;

/// <summary>Decodes WAV (PCM 8/16-bit, IEEE float) and Ogg Vorbis bytes into an <see cref="SoundClip"/>.</summary>
public static class AudioDecoder
{
    public static SoundClip Decode(byte[] bytes, string name = "")
    {
        try
        {
            // The throw for unknown formats sits inside the try, so it too is wrapped with the
            // clip's name.
            var clip = bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) ? DecodeWav(bytes, name)
                : bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8) ? DecodeOgg(bytes)
                : throw new InvalidDataException("unknown audio format (expected WAV or Ogg Vorbis)");
            clip.Name = name;
            return clip;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Audio '{name}' cannot be decoded: {e.Message}", e);
        }
    }

    private static SoundClip DecodeOgg(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes), closeOnDispose: true);
        var samples = new List<float>();
        // A multiple of the channel count, so each read can hold whole frames of interleaved
        // samples.
        var buffer = new float[4096 * reader.Channels];
        int read;
        // ReadSamples returns how many floats it wrote, possibly fewer than the buffer holds, so
        // only that part is kept; 0 means the end.
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            samples.AddRange(buffer.AsSpan(0, read));
        return new SoundClip(samples.ToArray(), reader.Channels, reader.SampleRate);
    }

    private static SoundClip DecodeWav(byte[] bytes, string name)
    {
        var span = bytes.AsSpan();
        int channels = 0, rate = 0, bits = 0, format = 0;
        // Chunks start after "RIFF", the four-byte file size and the four-byte form type.
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > span.Length) throw new InvalidDataException($"WAV chunk overruns the file in '{name}'");
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                // Offset 14 skips the byte rate and block alignment, which decoding does not use.
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Channels stay 0 until a format chunk is read, and the samples cannot be
                // interpreted without one.
                if (channels == 0) throw new InvalidDataException("WAV data before its format chunk");
                return new SoundClip(ToFloats(span.Slice(body, size), format, bits), channels, rate);
            }
            // Chunks are padded to even lengths and the size field leaves the pad byte out: a body
            // at 20 with size 5 puts the next chunk at 26. Unknown chunks are skipped this way.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAV without a data chunk");
    }

    private static float[] ToFloats(ReadOnlySpan<byte> data, int format, int bits)
    {
        switch (format, bits)
        {
            case (1, 16):
            {
                var result = new float[data.Length / 2];
                // Dividing by 32768 maps -32768 to -1 and keeps 32767 just below 1; an odd
                // trailing byte is dropped.
                for (var i = 0; i < result.Length; i++) result[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
                return result;
            }
            case (1, 8):
            {
                var result = new float[data.Length];
                // 8-bit WAV samples are unsigned with silence at 128, so 0 becomes -1 and 255
                // about 0.992.
                for (var i = 0; i < result.Length; i++) result[i] = (data[i] - 128) / 128f;
                return result;
            }
            case (3, 32):
            {
                var result = new float[data.Length / 4];
                // Float samples are taken as stored, with no scaling or clamping, so values beyond
                // -1 to 1 pass through.
                for (var i = 0; i < result.Length; i++) result[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
                return result;
            }
            default:
                throw new InvalidDataException($"WAV format {format} with {bits} bits is not supported");
        }
    }
}
