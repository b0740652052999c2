using System.Buffers.Binary;
using Tamber.Content.Images;

namespace Tamber.Content.Tests;

/// <summary>Small source files of every kind, made in code.</summary>
internal static class Samples
{
    public static readonly Lazy<RSAKey> KeyPair = new(Encoder.GetRsaKey);

    public static byte[] Rgba(int width, int height) =>
        [.. Enumerable.Range(0, width * height).SelectMany(i => new[] { (byte)i, (byte)(i * 3), (byte)(255 - i), (byte)(i % 2 == 0 ? 255 : 128) })];

    public static byte[] Png(int width, int height) => PngWriter.Encode(width, height, Rgba(width, height));

    public static byte[] Wav(params short[] samples)
    {
        var bytes = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 22050);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 22050 * 4);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), samples.Length * 2);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), samples[i]);
        return bytes;
    }
}
