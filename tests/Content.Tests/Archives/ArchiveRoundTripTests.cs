using System.Text;
using Tamber.Content.Archives;
using Tamber.Content.Payloads;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;

namespace Tamber.Content.Tests.Archives;

public sealed class ArchiveRoundTripTests
{
    [Fact]
    public void EveryAssetKindSurvivesWritingEncryptingDecodingAndLoading()
    {
        using var folder = new TempFolder();
        var pair = Samples.KeyPair.Value;
        folder.Write("package/resources/pub_rsa.txt", Encoding.ASCII.GetBytes(pair.PublicKey));
        var writer = new AssetArchiveWriter();
        writer.AddFile(folder.Write("src/Logo Big.png", Samples.Png(5, 3)));
        writer.AddFile(folder.Write("src/click.wav", Samples.Wav(100, -100, 32767, -32768)));
        writer.AddFile(folder.Write("src/strings.txt", Encoding.UTF8.GetBytes("开始 start")));
        writer.Add("empty", AssetKinds.TextAsset, []);
        Assert.Equal(AssetCodecs.Kinds.Order(), writer.Entries.Select(e => e.Kind).Distinct().Order());

        var payload = PayloadWriter.Encrypt(writer.ToBytes(), PayloadWriter.NewTextKey(), pair.PrivateKey);

        using var world = new World(new WorldOptions { PackagePath = folder.Combine("package") });
        Encoder.InitDecoder();
        var request = AESDecodeThread.AddRequest(payload, "roundtrip.ab");
        AESDecodeThread.Decode(request);
        using var archive = AssetArchive.OpenMemory(request.decodedData!, "roundtrip.ab")!;

        Assert.Equal(["Logo Big", "click", "strings", "empty"], archive.AssetNames);
        var texture = archive.Load<Texture>("logo big")!;
        Assert.Equal((5, 3), (texture.Width, texture.Height));
        Assert.Equal(Samples.Rgba(5, 3), texture.Pixels);
        var clip = archive.Load<SoundClip>("click")!;
        Assert.Equal((2, 22050), (clip.Channels, clip.SampleRate));
        Assert.Equal([100 / 32768f, -100 / 32768f, 32767 / 32768f, -1f], clip.Samples);
        Assert.Equal("开始 start", archive.Load<TextAsset>("strings")!.Text);
        Assert.Empty(archive.Load<TextAsset>("empty")!.Bytes);
    }

    [Fact]
    public void TheWriterRefusesWhatWouldFailInTheGame()
    {
        using var folder = new TempFolder();
        var writer = new AssetArchiveWriter();
        writer.AddFile(folder.Write("a/logo.png", Samples.Png(1, 1)));

        var duplicate = Assert.Throws<InvalidDataException>(() => writer.AddFile(folder.Write("b/LOGO.png", Samples.Png(1, 1))));
        Assert.Contains("b/LOGO.png", duplicate.Message);
        var broken = Assert.Throws<InvalidDataException>(() => writer.AddFile(folder.Write("broken.png", [1, 2, 3])));
        Assert.Contains("broken.png", broken.Message);
        Assert.Throws<ArgumentException>(() => writer.Add("x", "NoSuchKind", []));

        writer.AddFile(folder.Write("b/logo.txt", [65]));
        Assert.Equal(2, writer.Count);
    }
}
