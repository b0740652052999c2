using System.Text;
using Tamber.Content.Archives;
using Tamber.Content.Payloads;
using Tamber.Platform.Archives;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Config;
using Encoder = Tamber.Shell.Bundles.Encoder;

namespace Tamber.Shell.Tests.Bundles;

/// <summary>
/// A World whose package carries a fresh public key, plus helpers that build real encrypted bundles
/// and put them where the bundle path rule looks: the package, the background and the forced folders.
/// </summary>
internal sealed class BundleFixture : IDisposable
{
    public const string TextKey = Keys.TextKey;

    public BundleFixture(WorldOptions? options = null)
    {
        PackageFolder = Directory.CreateTempSubdirectory("tamber-bundles-").FullName;
        Directory.CreateDirectory(Path.Combine(PackageFolder, "resources"));
        File.WriteAllText(Path.Combine(PackageFolder, "resources", "pub_rsa.txt"), Keys.Main.PublicKey);
        World = new World((options ?? new WorldOptions()) with { PackagePath = PackageFolder });
        Errors = [];
        Warnings = [];
        World.Log.Receiver = (text, _, kind) =>
        {
            if (kind == Platform.Logging.LogKind.Warning) Warnings.Add(text);
            else if (kind != Platform.Logging.LogKind.Log) Errors.Add(text);
        };
        Encoder.InitDecoder();
    }

    public World World { get; }

    public string PackageFolder { get; }

    public List<string> Errors { get; }

    public List<string> Warnings { get; }

    /// <summary>An encrypted bundle holding text assets (name, text).</summary>
    public static byte[] Bundle(params (string Name, string Text)[] assets)
    {
        var writer = new AssetArchiveWriter();
        foreach (var (name, text) in assets) writer.Add(name, AssetKinds.TextData, Encoding.UTF8.GetBytes(text));
        return PayloadWriter.Encrypt(writer.ToBytes(), TextKey, Keys.Main.PrivateKey);
    }

    /// <summary>An encrypted bundle holding engine objects in their stored forms (templates, materials, revert records...).</summary>
    public static byte[] BundleOf(params Platform.Assets.Asset[] objects) =>
        PayloadWriter.Encrypt(TestSupport.TestArchives.Build(objects), TextKey, Keys.Main.PrivateKey);

    public string InPackage(string fileName, byte[] payload) => Put(Path.Combine(PackageFolder, "assets", "ab", fileName), payload);

    public string InBackground(string fileName, byte[] payload) => Put(PathUtil.GetBackABPath(fileName), payload);

    public string InForced(string fileName, byte[] payload) => Put(PathUtil.GetForceABPath(fileName), payload);

    private static string Put(string path, byte[] payload)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, payload);
        return path;
    }

    /// <summary>Steps frames until the condition holds (decoding runs on worker threads).</summary>
    public void StepUntil(Func<bool> condition, string what) => TestSupport.Wait.Frames(World, condition, what);

    /// <summary>The text of the single text asset of a bundle, for checking what was delivered.</summary>
    public static string TextOf(AssetArchive bundle) => ((Platform.Assets.TextData)bundle.LoadAll()[0]).Text;

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(PackageFolder, recursive: true);
    }
}
