using Tamber.Formats.Cipher;
using Tamber.Shell.Bundles;

namespace Tamber.Benchmarks;

/// <summary>A temporary package folder carrying the public half of a fresh key pair, as the game's package does.</summary>
internal sealed class KeyedPackage : IDisposable
{
    public KeyedPackage()
    {
        Keys = Encoder.GetRsaKey();
        Folder = Directory.CreateTempSubdirectory("tamber-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(Folder, "resources"));
        File.WriteAllText(Path.Combine(Folder, "resources", Encoder.PublicKeyResource + ".txt"), Keys.PublicKey);
    }

    public RSAKey Keys { get; }

    public string Folder { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
