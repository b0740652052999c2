using Tamber.Content.Images;
using Tamber.Formats.Cipher;
using Tamber.Shell.Bundles;

namespace Tamber.Content.Tests;

/// <summary>Small source files of every kind, made in code.</summary>
internal static class Samples
{
    public static readonly Lazy<RSAKey> KeyPair = new(Encoder.GetRsaKey);

    public static byte[] Rgba(int width, int height) =>
        [.. Enumerable.Range(0, width * height).SelectMany(i => new[] { (byte)i, (byte)(i * 3), (byte)(255 - i), (byte)(i % 2 == 0 ? 255 : 128) })];

    public static byte[] Png(int width, int height) => PngWriter.Encode(width, height, Rgba(width, height));

    /// <summary>A stereo WAV at 22050 Hz.</summary>
    public static byte[] Wav(params short[] samples) => TestSupport.WavFile.Pcm16(2, 22050, samples);
}
