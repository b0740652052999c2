using BenchmarkDotNet.Attributes;
using StbImageSharp;
using Tamber.Content.Images;
using Tamber.Platform.Assets;

namespace Tamber.Benchmarks.Assets;

/// <summary>What the checks before decoding cost a PNG: <see cref="Texture.Decode"/> against the decoder alone.</summary>
[MemoryDiagnoser]
public class TextureDecodeBenchmarks
{
    private byte[] _png = [];

    /// <summary>A UI picture's size; its pixels a gradient with noise, so the data compresses as a drawn picture does.</summary>
    [Params(256, 1024)]
    public int Side { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        var rgba = new byte[Side * Side * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i / 4 % Side + random.Next(8));
        _png = PngWriter.Encode(Side, Side, rgba);
    }

    [Benchmark(Baseline = true)]
    public ImageResult DecoderAlone() => ImageResult.FromMemory(_png, ColorComponents.RedGreenBlueAlpha);

    [Benchmark]
    public Texture CheckedDecode() => Texture.Decode(_png, "bench.png");
}
